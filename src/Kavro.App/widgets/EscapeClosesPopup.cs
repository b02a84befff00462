using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Widgets;

/// <summary>Escape closes the topmost open popup of its canvas, the way a phone's back gesture would;
/// with none open, it closes the first open one of <see cref="Behind"/>.</summary>
public class EscapeClosesPopup : Component
{
    /// <summary>Popups Escape passes over (the busy overlay).</summary>
    public List<GameObject> Exempt { get; } = [];

    /// <summary>Dialogs that bar the way until answered with their own buttons: while one is on top, Escape does nothing.</summary>
    public List<GameObject> Gates { get; } = [];

    /// <summary>What lies under the popups and Escape closes, topmost first: an object and how to close it.</summary>
    public List<(GameObject Shown, Action Close)> Behind { get; } = [];

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        var top = Transform.Children.Select(c => c.GameObject)
            .LastOrDefault(go => go.ActiveSelf && !Exempt.Contains(go) && go.GetComponent<PopupDialogScript>() != null);
        if (top != null)
        {
            if (!Gates.Contains(top)) top.GetComponent<PopupDialogScript>()!.hidePopup();
            return;
        }
        if (Exempt.Any(go => go.ActiveSelf)) return;
        foreach (var (shown, close) in Behind)
        {
            if (!shown.ActiveInHierarchy) continue;
            close();
            return;
        }
    }
}
