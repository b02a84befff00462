/*
 * Places one take's edit on the timeline by turning seconds into shares of the take's length, from
 * 0 at the left to 1 at the right. The shares become anchors, so the markers keep their places
 * when the track changes width.
 */
using System.Globalization;
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>Shows the selected take on the timeline: its handles, the parts cut away, the playhead and the times in words.</summary>
public sealed class TimelineView(EditorViews views)
{
    public void Show(EditSession session, double playhead)
    {
        var take = session.Selected;
        var length = take?.Length ?? 0;
        // A missing or zero-length take gives 0 here, which avoids a division by zero; a time past
        // either end stays on the track.
        double Share(double seconds) => length > 0 ? Math.Clamp(seconds / length, 0, 1) : 0;
        var (start, end) = take == null ? (0, 1) : (Share(take.In), Share(take.Out));
        Place(views.InHandle, start);
        Place(views.OutHandle, end);
        Place(views.Playhead, Share(playhead));
        // Only the edges facing the kept part move: with 2 to 8 kept of 10 seconds, they stand at
        // 0.2 and 0.8.
        views.CutStart.AnchorMax = new Vector2((float)start, 1);
        views.CutEnd.AnchorMin = new Vector2((float)end, 0);
        views.TimeLabel.text = take == null ? "" : Clock(playhead) + " / " + Clock(length);
        views.TrimLabel.text = take == null ? "" : $"Keeps {Clock(take.In)} to {Clock(take.Out)} ({Seconds(take.Kept)})";
        views.EditLabel.text = session.Takes.Count == 0 ? "" :
            $"{session.Takes.Count} take{(session.Takes.Count == 1 ? "" : "s")}, {Seconds(session.KeptLength)} in all";
        views.TakeLabel.text = take == null ? "Reading the video..." : $"Take {session.SelectedIndex + 1} of {session.Takes.Count}";
    }

    /// <summary>Minutes, seconds and hundredths, "0:04.25".</summary>
    public static string Clock(double seconds)
    {
        // Rounding to whole hundredths before splitting lets 59.999 carry over to "1:00.00"
        // instead of showing 60 seconds.
        var hundredths = (long)Math.Round(Math.Max(0, seconds) * 100);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    private static string Seconds(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    private static void Place(RectTransform marker, double share)
    {
        marker.AnchorMin = marker.AnchorMax = new Vector2((float)share, 0.5f);
        marker.AnchoredPosition = Vector2.Zero;
    }
}
