using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>
/// Turns the pointer on the timeline into a place along it, 0 at the left end of <see cref="Track"/>
/// and 1 at its right: a handle reports where it is dragged to, the strip also where it is pressed.
/// </summary>
public sealed class TimelineDrag : Component, IPointerDownHandler, IDragHandler
{
    public required RectTransform Track { get; init; }
    /// <summary>Where the pointer is, as a share of the track's width.</summary>
    public required Action<double> To { get; init; }
    /// <summary>A press alone moves too (the strip); a handle moves only when dragged.</summary>
    public bool OnPress { get; init; }

    public void OnPointerDown(PointerEventData e)
    {
        e.Used = true;
        if (OnPress) Report(e);
    }

    public void OnDrag(PointerEventData e) => Report(e);

    private void Report(PointerEventData e)
    {
        var r = UiLayout.ScreenRect(Track);
        To(r.Width <= 0 ? 0 : Math.Clamp((e.Position.X - r.Min.X) / r.Width, 0, 1));
    }
}
