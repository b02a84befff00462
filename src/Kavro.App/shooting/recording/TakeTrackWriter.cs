using System.Text;
using Kavro.App.Data;
using Kavro.Platform.Media;

namespace Kavro.App.Shooting;

/// <summary>
/// Writes a take's sidecar while it records: for every frame handed to the recorder, one line with
/// where the active character is in the recorded picture at that moment (the place of the frame it
/// repeats when a frame is held).
/// </summary>
public sealed class TakeTrackWriter : IDisposable
{
    private readonly Mp4Recorder recorder;
    private readonly StreamWriter writer;
    private readonly Func<(int Character, float X, float Y)?> activePlace;

    private TakeTrackWriter(Mp4Recorder recorder, StreamWriter writer, Func<(int, float, float)?> activePlace)
    {
        (this.recorder, this.writer, this.activePlace) = (recorder, writer, activePlace);
        recorder.FramesAdded += Write;
    }

    /// <summary>Starts the sidecar beside the recorder's file; an exception says why it cannot be written.</summary>
    /// <exception cref="IOException">The sidecar cannot be created.</exception>
    public static TakeTrackWriter Start(Mp4Recorder recorder, Func<(int Character, float X, float Y)?> activePlace) =>
        new(recorder, new StreamWriter(TakeTrack.PathOf(recorder.Path), append: false, new UTF8Encoding(false)), activePlace);

    private void Write(long first, int count)
    {
        var place = activePlace();
        var rate = (double)recorder.Settings.FrameRate;
        try
        {
            for (var i = first; i < first + count; i++)
                writer.WriteLine(TakeTrack.Line(place is var (character, x, y)
                    ? new TrackFrame((int)i, i / rate, character, x, y)
                    : new TrackFrame((int)i, i / rate, TakeTrack.NoCharacter, 0.5f, 0.5f)));
        }
        catch (IOException)
        {
            // A full disk ends the sidecar, never the take: its vertical cut then holds what it has.
            recorder.FramesAdded -= Write;
        }
    }

    /// <summary>Ends the sidecar with the take's last frame; safe to call twice.</summary>
    public void Dispose()
    {
        recorder.FramesAdded -= Write;
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The last lines could not be written: the sidecar keeps the frames it has.
        }
    }
}
