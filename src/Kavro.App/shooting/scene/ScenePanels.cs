/*
 * Connects the scene's side panels to the director. The wiring methods find toggles by object name
 * under the layouts the director holds, and attach listeners that switch panels or call the
 * director; a name that is not found is skipped silently. Listeners are added on every call, so a
 * second run of a wiring method would make its handlers fire twice.
 */
using Kavro.Platform.Audio;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The panel toggles, the expression, animation, zoom and sound panels of the scene.</summary>
public sealed class ScenePanels(GameManagerHelper scene)
{
    public const string SoundTileTemplate = "UI/ShottingScreen/SoundImgHolder";
    public const string ExpressionContent = "ExpressionPanel/Scroll View/Viewport/Content";
    public const string AnimationContent = "AnimationPanel/Scroll View/Viewport/Content";
    public const string SoundContent = "SoundPanel/Scroll View/Viewport/Content";

    public void WireToggles()
    {
        Wire("CharacterPanel", on => scene.UI3DPanleLayout?.SetActive(on));
        Wire("ExpressionBtn", scene.enableExpressionPanel);
        Wire("AnimationBtn", on => scene.UIPanleLayout?.Find("AnimationPanel")?.SetActive(on));
        Wire("ZoomBtn", on => scene.UIPanleLayout?.Find("ZoomPanel")?.SetActive(on));
        Wire("SoundsBtn", on => scene.UIPanleLayout?.Find("SoundPanel")?.SetActive(on));
        scene.zoomController?.onValueChanged.AddListener(value => scene.mainCharector?.zoomToCharector(value));

        void Wire(string name, Action<bool> handler) => scene.UIPanelIcons?.Find(name)?.GetComponent<Toggle>()?.onValueChanged.AddListener(handler);
    }

    public void WireExpressionAndAnimationToggles()
    {
        // The toggle's object name is the value handed on, so it must be an expression the
        // director knows. The listener ignores the new value and so runs for off as well as on.
        foreach (var toggle in Toggles(ExpressionContent)) toggle.onValueChanged.AddListener(_ => scene.setExpression(toggle.GameObject.Name));
        foreach (var toggle in Toggles(AnimationContent)) toggle.onValueChanged.AddListener(_ => scene.setAnimation(toggle.GameObject.Name));
    }

    /// <summary>One tile per catalogue sound, tinted with its colour and labelled in capitals.</summary>
    public void BuildSoundTiles()
    {
        if (scene.soundPanel is not { } panel || scene.uiAssets?["Sounds"] is not List<string> sounds) return;
        for (var i = 0; i < sounds.Count; i++)
        {
            // Held per tile for the listener below, which would otherwise read the loop's final i.
            var sound = sounds[i];
            var tile = scene.Engine.Resources.Instantiate(SoundTileTemplate, panel.Transform, rect: true);
            tile.Name = sound;
            // Colours repeat when sounds outnumber them: with five colours, sound 5 gets colour 0
            // again. The colour list must not be empty.
            var color = scene.SoundsColors[i % scene.SoundsColors.Count];
            foreach (var part in new[] { "ImageBg", "Image" })
                if (tile.Find(part)?.GetComponent<Image>() is { } image) image.Color = color;
            if (tile.Find("Text")?.GetComponent<Text>() is { } label) label.text = sound.ToUpperInvariant();
            if (tile.Find("Picture")?.GetComponent<Image>() is { } picture && scene.Engine.Resources.Load<AudioClip>(SoundEffects.TilePath + sound) is { } clip)
                picture.Sprite = SoundPicture.Of(clip);
            tile.GetComponent<Toggle>()?.onValueChanged.AddListener(_ => scene.playSoundEffect(sound));
        }
    }

    /// <summary>Opens or closes the expression panel; either way the active character's mood is switched on there.</summary>
    public void ShowExpressions(bool isOn)
    {
        scene.UIPanleLayout?.Find("ExpressionPanel")?.SetActive(isOn);
        var mood = scene.Lineup.ActiveRecord()?.mood;
        // Without an active record the mood is null, nothing matches and the toggles stay as they
        // are.
        if (Toggles(ExpressionContent).FirstOrDefault(t => t.GameObject.Name == mood) is { } toggle) toggle.IsOn = true;
    }

    /// <summary>
    /// Children without a Toggle give null, which OfType drops; a missing path gives an empty
    /// sequence.
    /// </summary>
    private IEnumerable<Toggle> Toggles(string contentPath) =>
        scene.UIPanleLayout?.Find(contentPath)?.Transform.Children.Select(c => c.GameObject.GetComponent<Toggle>()).OfType<Toggle>() ?? [];
}
