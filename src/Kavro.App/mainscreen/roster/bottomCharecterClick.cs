using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>Tap on a strip model: its character joins the line-up (or waves when it is there).</summary>
public class bottomCharecterClick : Component, IPointerClickHandler
{
    private UIManager? uiManager;

    protected override void Awake() => uiManager = Find(UIManager.ObjectName)?.GetComponent<UIManager>();

    public void OnPointerClick(PointerEventData e) => uiManager?.addCharecterToUI(Transform.Parent!.SiblingIndex);
}
