using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>Escape closes the topmost open popup of its canvas, the way a phone's back gesture would.</summary>
public class EscapeClosesPopup : Component
{
    /// <summary>Popups the user cannot dismiss (the busy overlay).</summary>
    public GameObject[] Exempt { get; init; } = [];

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        var top = Transform.Children.Select(c => c.GameObject)
            .LastOrDefault(go => go.ActiveSelf && !Exempt.Contains(go) && go.GetComponent<PopupDialogScript>() != null);
        top?.GetComponent<PopupDialogScript>()!.hidePopup();
    }
}
