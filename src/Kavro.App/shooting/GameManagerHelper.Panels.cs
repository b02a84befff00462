namespace Kavro.App.Shooting;

/// <summary>The panel toggles, the expression, animation, zoom and sound panels (<see cref="ScenePanels"/>), and the extra camera.</summary>
public partial class GameManagerHelper
{
    public const string ExpressionContent = ScenePanels.ExpressionContent;
    public const string SoundContent = ScenePanels.SoundContent;

    public ScenePanels Panels { get; }

    /// <summary>Opens or closes the expression panel; either way the active character's mood is switched on there.</summary>
    public void enableExpressionPanel(bool isOn) => Panels.ShowExpressions(isOn);

    public void enableThirtMainCam(bool isOn) => targetCam?.SetActive(isOn);

    public void setExpression(string exp) => mainCharector?.setExpression(exp);

    public void setAnimation(string anim) => mainCharector?.playAnimation(anim);

    public void jumpCharecter() => mainCharector?.jump();
}
