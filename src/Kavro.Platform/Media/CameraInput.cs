using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;

namespace Kavro.Platform.Media;

/// <summary>
/// Feeds a recorder with what the main camera shows, after each frame, stamped by the recording's
/// clock: a frame that falls due is taken once and repeated when the clock ran ahead (a slow frame
/// or a busy encoder), and no picture is taken when none is due (a fast one), so the file holds
/// clock time x frame rate. The picture is the last frame's own drawing where the engine has a
/// <see cref="CameraCapture"/> that could take it, else the main camera is drawn for it.
/// </summary>
public sealed class CameraInput : Component
{
    private Mp4Recorder? recorder;
    private RecordingClock? clock;
    private ISnapshotSource? pictures;

    /// <summary>Starts feeding <paramref name="recorder"/> from the frame after this one; one input per host object, reused.</summary>
    public static CameraInput Attach(GameObject host, Mp4Recorder recorder, RecordingClock clock, ISnapshotSource pictures)
    {
        var input = host.GetComponent<CameraInput>() ?? host.AddComponent<CameraInput>();
        (input.recorder, input.clock, input.pictures) = (recorder, clock, pictures);
        input.Enabled = true;
        return input;
    }

    /// <summary>Stops feeding; harmless when already released.</summary>
    public void Release()
    {
        recorder = null;
        Enabled = false;
    }

    /// <summary>Frames the clock has run through that the recorder does not have yet; each one shows the picture at its end.</summary>
    public static int FramesDue(RecordingClock clock, Mp4Recorder recorder) =>
        (int)Math.Max(0, (long)Math.Floor(clock.Seconds * recorder.Settings.FrameRate) - recorder.FramesWritten);

    protected internal override void LateUpdate()
    {
        if (recorder == null || clock == null || pictures == null || clock.IsPaused) return;
        // Recording is a change every frame: the window must not rest.
        Engine.MarkChanged();
        var s = recorder.Settings;
        // The coming frame draws the main camera where the next picture is read from.
        var capture = Engine.Services.Find<CameraCapture>();
        capture?.Request(s.Width, s.Height);
        var due = FramesDue(clock, recorder);
        if (due == 0) return;
        if (recorder.RentPicture() is not { } buffer)
        {
            // The encoder is behind: the last picture stands in, so the file keeps the clock's time.
            recorder.RepeatPicture(due);
            return;
        }
        if (capture?.TryRead(s.Width, s.Height, buffer) != true) pictures.RenderMainCamera(s.Width, s.Height, buffer);
        recorder.WritePicture(buffer, due);
    }
}
