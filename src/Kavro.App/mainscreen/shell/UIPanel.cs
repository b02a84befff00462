using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Hand-off hook of a full-screen panel: its hide animation ends here, and only then is the next
/// panel shown.
/// </summary>
public class UIPanel : Component
{
    public UIManager? uIManager;

    protected override void Awake() => uIManager = Find(UIManager.ObjectName)?.GetComponent<UIManager>();

    /// <summary>End of "hideScreenAnim": the panel goes away and the director shows what follows.</summary>
    public void hidePanle()
    {
        GameObject.SetActive(false);
        uIManager?.showPanleUI();
    }

    // Receivers that a panel's show and hide animations may name; the hand-off needs nothing from them.
    public void showPanel() { }
    public void startShowPanel() { }
    public void startHidePanle() { }
}
