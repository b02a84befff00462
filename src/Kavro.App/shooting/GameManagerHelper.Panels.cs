using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.Shooting;

/// <summary>The panel toggles, the expression, animation, zoom and sound panels (<see cref="ScenePanels"/>), the keys legend
/// (<see cref="KeysLegend"/>) and the extra camera.</summary>
public partial class GameManagerHelper
{
    public const string ExpressionContent = ScenePanels.ExpressionContent;
    public const string SoundContent = ScenePanels.SoundContent;

    public ScenePanels Panels { get; }

    public GameObject? keysLegend;

    /// <summary>The keys legend, the first time the scene opens in this data folder.</summary>
    public void showKeysLegendOnce()
    {
        if (keysLegend != null) KeysLegend.ShowFirstTime(keysLegend, Engine.Services.Get<EncryptedPrefStore>());
    }

    /// <summary>Opens or closes the expression panel; either way the active character's mood is switched on there.</summary>
    public void enableExpressionPanel(bool isOn) => Panels.ShowExpressions(isOn);

    public void enableThirtMainCam(bool isOn) => targetCam?.SetActive(isOn);

    public void setExpression(string exp) => mainCharector?.setExpression(exp);

    public void setAnimation(string anim) => mainCharector?.playAnimation(anim);

    public void jumpCharecter() => mainCharector?.jump();
}
