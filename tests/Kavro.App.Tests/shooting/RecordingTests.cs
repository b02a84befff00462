using System.Diagnostics;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Tests.Support;
using Kavro.App.Tests.VideoEditor;
using Kavro.Platform.Audio;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

public sealed class RecordingTests : IDisposable
{
    private const int Rate = AudioMixer.OutputSampleRate;
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own scene and
    /// Dispose tears it down afterwards.
    /// </summary>
    private readonly ShootingHost scene = new(characters: 1);

    private AudioOutput? sound;

    public void Dispose()
    {
        sound?.Dispose();
        scene.Dispose();
    }

    // Takes with sound, as the program has it, and pictures of noise, small enough to encode fast,
    // large enough to fill a small disk.
    private void RecordNoise()
    {
        (D.videoWidth, D.videoHeight) = (320, 180);
        scene.Engine.Services.Set<ISnapshotSource>(new NoiseSnapshot());
        sound = AudioOutput.Start(scene.Engine.Services.Get<AudioMixer>(), _ => { }, tryDevice: false);
    }

    private sealed class NoiseSnapshot : ISnapshotSource
    {
        public bool SupportsNonPowerOfTwo => true;
        public ImageData RenderMainCamera(int width, int height)
        {
            var rgba = new byte[width * height * 4];
            RenderMainCamera(width, height, rgba);
            return new ImageData(width, height, rgba);
        }
        public void RenderMainCamera(int width, int height, Span<byte> rgba) => Random.Shared.NextBytes(rgba);
    }

    private GameManagerHelper D => scene.Director;

    private string RecorderLabel => D.recorderBtn!.GameObject.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Child 0 of the button is its pause look and child 1 its resume look, so (true, false) means
    /// running and (false, true) paused. The order of the children matters here.
    /// </summary>
    private (bool Pause, bool Resume) PauseLooks =>
        (D.pauseResumeBtn!.Transform.GetChild(0).GameObject.ActiveSelf, D.pauseResumeBtn.Transform.GetChild(1).GameObject.ActiveSelf);

    [Fact]
    public void RecordPauseResumeStop_WalkTheStateTable_AndStopWhilePausedFinishesNormally()
    {
        // One credit short of the 5 a save needs, so the stop must end at the buy button with the
        // 4 untouched.
        scene.Engine.Services.Get<EncryptedPrefStore>().SetInt(UIManager.CreditKey, 4);

        D.recorderBtn!.IsOn = true;
        Assert.True(D.startVideoRec);
        Assert.Equal("STOP", RecorderLabel);
        Assert.True(D.pauseResumeBtn!.GameObject.ActiveSelf);
        Assert.Equal((true, false), PauseLooks);
        Assert.False(D.homeBtn!.Interactable);
        Assert.NotNull(D.recorder);

        D.pauseResumeRecorder();
        Assert.True(D.isPaused);
        Assert.True(D.clock!.IsPaused);
        Assert.Null(D.audioInput);
        Assert.Equal((false, true), PauseLooks);
        Assert.False(D.homeBtn.Interactable);

        // Stopped while paused: the inputs are gone already, the stop goes on as usual.
        D.recorderBtn.IsOn = false;
        Assert.False(D.startVideoRec);
        Assert.Equal("REC", RecorderLabel);
        Assert.False(D.pauseResumeBtn.GameObject.ActiveSelf);
        Assert.True(D.homeBtn.Interactable);
        Assert.True(D.videoPlayer!.ActiveSelf);
        Assert.Null(D.recorder);

        // Under 5 credits no save is tried: the buy button stands in for "again", and nothing waits.
        Assert.False(D.Loader!.ActiveSelf);
        Assert.True(D.playerBuyBtn!.ActiveSelf);
        Assert.False(D.playerRecordBtn!.ActiveSelf);
        Assert.Equal(4, D.getCredit());
    }

    /// <summary>A take of one second from a black camera at <paramref name="width"/> x <paramref name="height"/>, stopped.</summary>
    private async Task RecordASecondOfBlack(int width, int height)
    {
        (D.videoWidth, D.videoHeight) = (width, height);
        scene.Engine.Services.Set<ISnapshotSource>(new BlackSnapshot());
        D.recorderBtn!.IsOn = true;
        // The take's clock runs in real time.
        while (D.clock!.Seconds < 1)
        {
            scene.Host.Step();
            await Task.Delay(10);
        }
        D.recorderBtn.IsOn = false;
    }

    [Fact]
    public async Task TheLastPicture_ShowsWhatTheVideoShows_TheWatermarkToo()
    {
        // A black camera: the watermark ("Kavro" in translucent white at the top right) is all the video adds.
        await RecordASecondOfBlack(640, 360);
        var atStop = D.lastPicImage!.Texture;
        // The encoder works in real time, the scene's clock in steps: the file is waited for first.
        await D.Recording.LastFinishing!.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(scene.Host.RunUntil(() => D.recordedVideoPath != null));

        // The player panel's picture, taken again from the finished file.
        Assert.NotSame(atStop, D.lastPicImage.Texture);
        var picture = D.lastPicImage.Texture!.Pixels;
        float Brightest(int x0, int x1, int y0, int y1) =>
            Enumerable.Range(x0, x1 - x0).SelectMany(x => Enumerable.Range(y0, y1 - y0).Select(y => picture.GetPixel(x, y).R)).Max();
        var (w, h) = (picture.Width, picture.Height);
        Assert.True(Brightest(w * 3 / 4, w, 0, h / 5) > 0.5f, "no watermark at the top right of the last picture: " + string.Join(" | ", scene.Engine.Log.Recent.TakeLast(3)));
        Assert.True(Brightest(0, w / 2, h / 2, h) < 0.1f, "the black picture is not black");
    }

    [Fact]
    public async Task ATake_HasASidecarBesideIt_WithOneLineAFrame_PlacingTheActiveCharacter()
    {
        await RecordASecondOfBlack(320, 180);
        // Where the active character's head shows in the picture when the take ends.
        var head = ScreenProjection.Of(Camera.Main(scene.Engine)!, 320, 180).ToScreen(D.activeCh!.Find(PlayerModel.HeadBonePath)!.Transform.Position)!.Value;
        var take = await D.Recording.LastFinishing!.WaitAsync(TimeSpan.FromMinutes(2));

        var frames = TakeTrack.Load(TakeTrack.PathOf(take))!;
        var counted = TestVideos.Frames(TestVideos.Stream(take, "video"));
        Assert.Equal(counted, frames.Count);
        Assert.Equal(Enumerable.Range(0, counted), frames.Select(f => f.Index));
        Assert.All(frames, f => Assert.Equal(f.Index / 30.0, f.Seconds, 3));
        // The one character stands in the camera's picture, in the middle part of it.
        Assert.All(frames, f => Assert.Equal(0, f.Character));
        Assert.All(frames, f => Assert.InRange(f.X, 0.2f, 0.8f));
        Assert.All(frames, f => Assert.InRange(f.Y, 0.05f, 0.95f));
        Assert.Equal(head.X / 320, frames[^1].X, 3);
        Assert.Equal(head.Y / 180, frames[^1].Y, 3);
    }

    private sealed class BlackSnapshot : ISnapshotSource
    {
        public bool SupportsNonPowerOfTwo => true;
        public ImageData RenderMainCamera(int width, int height) => new(width, height, Opaque(width * height));
        public void RenderMainCamera(int width, int height, Span<byte> rgba) => Opaque(width * height).CopyTo(rgba);
        private static byte[] Opaque(int pixels) => [.. Enumerable.Range(0, pixels * 4).Select(i => (byte)(i % 4 == 3 ? 255 : 0))];
    }

    [Fact]
    public void NewRecording_WhileTheLastIsStillFinishing_GetsItsOwnRecorder()
    {
        D.recorderBtn!.IsOn = true;
        // Kept before the stop, because stopping sets D.recorder to null. No frame is stepped
        // between the toggles, so the first take gets no scene time to finish.
        var first = D.recorder;
        D.recorderBtn.IsOn = false;
        D.recorderBtn.IsOn = true;
        Assert.NotNull(D.recorder);
        Assert.NotSame(first, D.recorder);
        D.recorderBtn.IsOn = false;
    }

    /// <summary>
    /// The voice reaches the take late, as the mouth follows it; at STOP what the mixer still holds
    /// of it goes in too: everything said from REC to STOP is in the file, and the last picture stays to its end.
    /// </summary>
    [Fact]
    public async Task Stop_PutsTheVoiceStillHeldBack_IntoTheTake()
    {
        RecordNoise();
        var mixer = scene.Engine.Services.Get<AudioMixer>();
        scene.Engine.Services.Get<Settings>().Set(VoiceDelay.Setting, "250");
        D.startMicrophone();
        var voice = D.microphoneSource!;
        voice.Clip = new AudioClip("voice", [.. Enumerable.Range(0, Rate).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 300 * i / Rate))], Rate);
        (voice.loop, voice.mute, voice.outputAudioMixerGroup) = (true, true, mixer.FindGroup(StandardMixer.Voice));
        voice.Play();

        // Heard from REC (unmuted) to STOP (muted again).
        D.recorderBtn!.IsOn = true;
        RunFrameLoop(() => D.clock!.Seconds >= 1.5);
        var spoken = D.clock!.Seconds;
        D.recorderBtn.IsOn = false;
        var take = await D.Recording.LastFinishing!.WaitAsync(TimeSpan.FromMinutes(2));

        var pcm = TakeFile.Pcm(take, Rate);
        var voiced = Enumerable.Range(0, pcm.Length / 480).Count(w => pcm.AsSpan(w * 480, 480).ToArray().Average(Math.Abs) > 0.1f) / 100.0;
        Assert.InRange(voiced, spoken - 0.05, spoken + 0.05);
        Assert.InRange(TakeFile.Seconds(take, "v:0"), spoken + 0.2, spoken + 0.3);
    }

    /// <summary>
    /// An encoder killed during the take ends it with a notice and a log line; the frame loop never
    /// waits on it, the scene goes on and the gallery keeps what it had.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(5.0)]
    public void EncoderKilled_DuringATake_EndsItWithAReason_AndKeepsTheGallery(double killAt)
    {
        RecordNoise();
        Directory.CreateDirectory(Utilty.getVideoPath());
        Directory.CreateDirectory(Utilty.getImagePath());
        File.WriteAllText(Utilty.getVideoPath() + "file_20240203090507.mp4", "earlier video");
        File.WriteAllText(Utilty.getImagePath() + "file_20240203090507.png", "earlier thumbnail");

        D.recorderBtn!.IsOn = true;
        Assert.True(D.startVideoRec);
        var take = D.recorder!;
        RunFrameLoop(() => D.clock!.Seconds >= killAt);
        Assert.InRange(take.FramesWritten, (long)(killAt * 30) - 1, long.MaxValue);
        foreach (var p in Process.GetProcessesByName("ffmpeg"))
            if (CommandLine(p).Contains(take.Path, StringComparison.Ordinal)) p.Kill();

        var framesToTheEnd = RunFrameLoop(() => !D.startVideoRec);
        AssertTakeEnded(take, "The recording stopped: ffmpeg ");
        Assert.True(framesToTheEnd > 0);
        Assert.Equal("earlier video", File.ReadAllText(Utilty.getVideoPath() + "file_20240203090507.mp4"));
        Assert.Equal("earlier thumbnail", File.ReadAllText(Utilty.getImagePath() + "file_20240203090507.png"));
        AssertSceneGoesOn();
    }

    /// <summary>A data folder that fills up during the take ends it the same way.</summary>
    [Fact]
    public void DataFolder_FillingUpDuringATake_EndsItWithAReason_AndTheSceneGoesOn()
    {
        using var disk = SmallDisk.TryMount(Path.Combine(Utilty.getAppDataDir(), GameManagerHelper.RecordingFolder), 160 << 10);
        Assert.NotNull(disk);
        RecordNoise();

        D.recorderBtn!.IsOn = true;
        var take = D.recorder!;
        RunFrameLoop(() => !D.startVideoRec);

        AssertTakeEnded(take, "The recording stopped: ");
        Assert.Contains("No space left on device", D.recordingNotice!.text, StringComparison.Ordinal);
        Assert.InRange(take.FramesWritten, 30, long.MaxValue);
        AssertSceneGoesOn();
    }

    /// <summary>
    /// Steps the scene on a thread of its own until <paramref name="done"/> holds and gives the
    /// frames stepped. A frame that blocks fails the test instead of hanging it.
    /// </summary>
    private int RunFrameLoop(Func<bool> done)
    {
        var frames = 0;
        var loop = Task.Factory.StartNew(() =>
        {
            for (var deadline = DateTime.UtcNow.AddSeconds(30); !done() && DateTime.UtcNow < deadline; frames++)
            {
                scene.Host.Step();
                Thread.Sleep(10);
            }
        }, TaskCreationOptions.LongRunning);
        Assert.True(loop.Wait(TimeSpan.FromSeconds(60)), $"The frame loop stood still after {frames} frames.");
        Assert.True(done(), $"Not done after {frames} frames.");
        return frames;
    }

    private void AssertTakeEnded(Platform.Media.Mp4Recorder take, string noticeStart)
    {
        Assert.NotNull(take.Failure);
        Assert.False(D.startVideoRec);
        Assert.False(D.recorderBtn!.IsOn);
        Assert.Null(D.recorder);
        Assert.Equal("REC", RecorderLabel);
        Assert.False(D.pauseResumeBtn!.GameObject.ActiveSelf);
        Assert.True(D.homeBtn!.Interactable);
        Assert.False(D.videoPlayer!.ActiveSelf);
        Assert.True(D.recordingNotice!.GameObject.ActiveSelf);
        Assert.StartsWith(noticeStart, D.recordingNotice.text, StringComparison.Ordinal);
        Assert.Contains(scene.Engine.Log.Recent, l => l.Contains("ERROR") && l.Contains(D.recordingNotice.text, StringComparison.Ordinal));
    }

    // The frames go on after the take ended, and the next take starts.
    private void AssertSceneGoesOn()
    {
        var before = scene.Engine.Time.FrameCount;
        var stepped = 0;
        RunFrameLoop(() => ++stepped > 30);
        Assert.Equal(before + 30, scene.Engine.Time.FrameCount);
        D.recorderBtn!.IsOn = true;
        Assert.True(D.startVideoRec);
        D.recorderBtn.IsOn = false;
    }

    /// <summary>
    /// Linux separates the arguments in this file with NUL characters. A process that exits between
    /// the listing and the read raises an IOException, and the empty result then matches no path.
    /// </summary>
    private static string CommandLine(Process p)
    {
        try
        {
            return File.ReadAllText($"/proc/{p.Id}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// 3665 s is 1 h 1 min 5 s; the hour is dropped, which leaves 01:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3665, "01:05")]
    public void TimerLabel_ShowsMinutesAndSeconds_HoursWrap(int seconds, string label) =>
        Assert.Equal(label, TimerTxt.Format(TimeSpan.FromSeconds(seconds)));
}
