using Kavro.App.Data;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The panel toggles, the expression, animation, zoom and sound panels, and the extra camera.</summary>
public partial class GameManagerHelper
{
    private void WirePanelToggles()
    {
        Wire("CharacterPanel", on => UI3DPanleLayout?.SetActive(on));
        Wire("ExpressionBtn", enableExpressionPanel);
        Wire("AnimationBtn", on => UIPanleLayout?.Find("AnimationPanel")?.SetActive(on));
        Wire("ZoomBtn", on => UIPanleLayout?.Find("ZoomPanel")?.SetActive(on));
        Wire("SoundsBtn", on => UIPanleLayout?.Find("SoundPanel")?.SetActive(on));
        zoomController?.onValueChanged.AddListener(value => mainCharector?.zoomToCharector(value));

        void Wire(string name, Action<bool> handler) => UIPanelIcons?.Find(name)?.GetComponent<Toggle>()?.onValueChanged.AddListener(handler);
    }

    private void WireExpressionAndAnimationToggles()
    {
        foreach (var toggle in Toggles(ExpressionContent)) toggle.onValueChanged.AddListener(_ => setExpression(toggle.GameObject.Name));
        foreach (var toggle in Toggles(AnimationContent)) toggle.onValueChanged.AddListener(_ => setAnimation(toggle.GameObject.Name));
    }

    /// <summary>One tile per catalogue sound, tinted with its colour and labelled in capitals.</summary>
    private void BuildSoundTiles()
    {
        if (soundPanel == null || uiAssets?["Sounds"] is not List<string> sounds) return;
        for (var i = 0; i < sounds.Count; i++)
        {
            var tile = Engine.Resources.Instantiate(SoundTileTemplate, soundPanel.Transform, rect: true);
            tile.Name = sounds[i];
            var color = SoundsColors[i % SoundsColors.Count];
            foreach (var part in new[] { "ImageBg", "Image" })
                if (tile.Find(part)?.GetComponent<Image>() is { } image) image.Color = color;
            if (tile.Find("Text")?.GetComponent<Text>() is { } label) label.text = sounds[i].ToUpperInvariant();
            var sound = sounds[i];
            tile.GetComponent<Toggle>()?.onValueChanged.AddListener(_ => playSoundEffect(sound));
        }
    }

    /// <summary>Opens or closes the expression panel; either way the active character's mood is switched on there.</summary>
    public void enableExpressionPanel(bool isOn)
    {
        UIPanleLayout?.Find("ExpressionPanel")?.SetActive(isOn);
        var mood = ActiveRecord()?.mood;
        if (Toggles(ExpressionContent).FirstOrDefault(t => t.GameObject.Name == mood) is { } toggle) toggle.IsOn = true;
    }

    public void enableThirtMainCam(bool isOn) => targetCam?.SetActive(isOn);

    public void setExpression(string exp) => mainCharector?.setExpression(exp);

    public void setAnimation(string anim) => mainCharector?.playAnimation(anim);

    public void jumpCharecter() => mainCharector?.jump();

    private CharectorObj? ActiveRecord()
    {
        var records = getSavedCharactors();
        var pos = gameSaver?.actPos ?? 0;
        return pos >= 0 && pos < records.Count ? records[pos] : null;
    }

    private IEnumerable<Toggle> Toggles(string contentPath) =>
        UIPanleLayout?.Find(contentPath)?.Transform.Children.Select(c => c.GameObject.GetComponent<Toggle>()).OfType<Toggle>() ?? [];
}
