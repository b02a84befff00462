using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The line-up's spinning characters are drawn every frame while a few stand; a bigger cast draws each
/// every other frame, taking turns, so seven cost the screen little more than one.
/// </summary>
public class CrowdRefresh : Component
{
    /// <summary>How many stand before they take turns.</summary>
    public const int Few = 3;

    protected override void LateUpdate()
    {
        var views = Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<ModelView>()).OfType<ModelView>().ToList();
        var interval = views.Count > Few ? 2 : 1;
        foreach (var view in views) view.RefreshInterval = interval;
    }
}
