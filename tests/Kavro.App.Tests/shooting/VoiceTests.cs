/*
 * Drives the director of a running two-character scene and reads the results from the mixer, the
 * log and the user interface. Voice tests change saved records or settings first, then activate a
 * character or start the microphone, because those calls carry the values to the mixer. Tile tests
 * render audio blocks by hand and measure them through a tap, while notice tests swap in a fake
 * headphone service and step frames. Each test case gets its own scene, so changes to the saver,
 * settings or services do not carry over.
 */
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Shooting;

/// <summary>The voice, the volumes, the effects tiles and the headphone notice of the shooting scene.</summary>
public sealed class VoiceTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 2);

    private GameManagerHelper Director => scene.Director;
    private AudioMixer Mixer => scene.Engine.Services.Get<AudioMixer>();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Activation_SetsTheVoicePitch_AndWritesItsLine()
    {
        // The record is changed before the activation that reads it. Going back to the other
        // character then shows that the pitch is replaced by 1, not kept at 1.5.
        Director.getSavedCharactors()[1].voiceVal = 1.5f;
        Director.ActivateCharector(1);
        Assert.True(Mixer.GetFloat(StandardMixer.VoiceChanger, out var pitch));
        Assert.Equal(1.5f, pitch);
        Assert.Contains(scene.Engine.Log.Recent, l => l.EndsWith("Pitch... 1.5", StringComparison.Ordinal));
        Director.getSavedCharactors()[0].voiceVal = 1f;
        Director.ActivateCharector(0);
        Assert.True(Mixer.GetFloat(StandardMixer.VoiceChanger, out pitch));
        Assert.Equal(1f, pitch);
    }

    [Theory]
    [InlineData("40", 40)]
    [InlineData("0", 0)]
    public void TheMicrophone_DelaysTheVoiceGroupInRecordings_ByTheSetting(string setting, int expectedMs)
    {
        // The setting has to be in place before the microphone starts. Frames of 0.2 s would give
        // 64.7 ms under the automatic rule, so neither 40 nor 0 can pass by following the frame
        // time.
        scene.Engine.Services.Get<Settings>().Set(VoiceDelay.Setting, setting);
        Director.startMicrophone();
        // A fixed delay stays put whatever the frames do.
        scene.Host.Step(30, 0.2f);
        // Milliseconds become samples: at 48000 samples a second, 40 ms would be 1920.
        Assert.Equal(expectedMs * Mixer.SampleRate / 1000, Mixer.FindGroup(StandardMixer.Voice)!.RecordingDelaySamples);
        Assert.All(new[] { StandardMixer.Sfx, StandardMixer.Music, StandardMixer.Ui },
            g => Assert.Equal(0, Mixer.FindGroup(g)!.RecordingDelaySamples));
    }

    /// <summary>
    /// Text that is no number behaves like the automatic setting.
    /// </summary>
    [Theory]
    [InlineData(VoiceDelay.Auto)]
    [InlineData("no number")]
    public void TheVoiceDelay_FollowsTheFrameTime_UnlessFixed(string setting)
    {
        scene.Engine.Services.Get<Settings>().Set(VoiceDelay.Setting, setting);
        Director.startMicrophone();
        var voice = Mixer.FindGroup(StandardMixer.Voice)!;
        // The rate drops and then rises again, so the delay has to follow in both directions while
        // the microphone keeps running.
        foreach (var frameSeconds in new[] { 1f / 60, 1f / 15, 1f / 40 })
        {
            // A few seconds of frames at that rate.
            scene.Host.Step((int)(5 / frameSeconds), frameSeconds);
            // The expected delay is rounded to whole milliseconds before it becomes samples: at 60
            // frames a second 23.0 ms gives 0.023 s, at 15 frames 31.3 ms gives 0.031 s. One
            // sample of tolerance absorbs the conversion.
            Assert.Equal(Math.Round(VoiceDelay.For(frameSeconds), 3) * Mixer.SampleRate, voice.RecordingDelaySamples, 1.0);
        }
        Assert.Equal(0, Mixer.FindGroup(StandardMixer.Sfx)!.RecordingDelaySamples);
    }

    [Fact]
    public void TheSceneStart_PutsTheStoredVolumesOnTheMixer()
    {
        scene.Saver.gameSettings.uiVolume = -7;
        scene.Saver.gameSettings.sfxVolume = -3;
        scene.Saver.gameSettings.musicVolume = -60;
        // Called by hand because the scene had already started before these volumes were stored.
        Director.setupSettings();
        // An unknown parameter gives NaN, which equals none of the expected volumes and so fails
        // the comparison.
        float Get(string name) => Mixer.GetFloat(name, out var v) ? v : float.NaN;
        Assert.Equal([-7f, -3f, -60f], [Get("UiVolume"), Get("SfxVolume"), Get("MusicVolume")]);
    }

    [Fact]
    public void EverySoundTile_ShowsAPictureOfItsSound_BesideItsLabel()
    {
        var tiles = Director.soundPanel!.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(7, tiles.Count);
        var pictures = new List<byte[]>();
        foreach (var tile in tiles)
        {
            Assert.Equal(tile.Name.ToUpperInvariant(), tile.Find("Text")!.GetComponent<Kavro.Platform.UI.Text>()!.text);
            var picture = tile.Find("Picture")!;
            var sprite = picture.GetComponent<Kavro.Platform.UI.Image>()!.Sprite!;
            Assert.Contains(sprite.Rgba!, b => b == 255);
            pictures.Add(sprite.Rgba!);
            // Side by side inside the tile: the picture ends where the label's room begins.
            var (tileRect, pictureRect, labelRect) = (Rect(tile), Rect(picture), Rect(tile.Find("Text")!));
            Assert.True(pictureRect.Min.X >= tileRect.Min.X && pictureRect.Max.X <= labelRect.Min.X && labelRect.Max.X <= tileRect.Max.X,
                $"{tile.Name}: picture {pictureRect}, label {labelRect}, tile {tileRect}");
        }
        // Each sound looks like itself.
        Assert.Equal(7, pictures.Select(Convert.ToBase64String).Distinct().Count());
    }

    private static Kavro.Platform.SceneGraph.RectF Rect(Kavro.Platform.SceneGraph.GameObject go) => Kavro.Platform.UI.UiLayout.ScreenRect(go.RectTransform!);

    /// <summary>
    /// Both directions of the toggle start the effect. The blocks are rendered directly, with no
    /// scene frame between them, so the first playing still sounds when the second begins.
    /// </summary>
    [Fact]
    public void SoundTile_OnThenOff_PlaysTheEffectTwice_AndTheHeadSourceComesBackAfterEach()
    {
        var tile = Director.soundPanel!.Find("sound-3")!.GetComponent<Kavro.Platform.UI.Toggle>()!;
        var head = Director.activeCh!.Find("Head")!.GetComponent<AudioSource>()!;
        var tap = new Loudness();
        Mixer.AddTap(tap);
        tile.IsOn = true;
        Assert.False(head.Enabled);
        Mixer.Render(new float[4800]);
        var once = tap.Energy;
        tile.IsOn = false;
        // Cleared so that the tap holds the second block alone; otherwise the sum would include
        // the first and exceed it anyway.
        tap.Energy = 0;
        Mixer.Render(new float[4800]);
        // Two overlapping drum rolls: the second adds to the first.
        Assert.True(once > 0 && tap.Energy > once * 1.2f, $"{once} then {tap.Energy}");
        var length = scene.Engine.Resources.Load<AudioClip>(SoundEffects.TilePath + "sound-3")!.Length;
        // Runs past the clip's full length, since the head's source stays off while the effect
        // plays.
        scene.Host.Advance(length + 0.1f);
        Assert.True(head.Enabled);
    }

    [Fact]
    public void MissingClip_PlaysNothing_AndGivesTheHeadItsSourceBackAtOnce()
    {
        var head = Director.activeCh!.Find("Head")!.GetComponent<AudioSource>()!;
        Director.playSoundEffect("sound-99");
        // Checked without stepping a frame: with no clip there is no length to wait for.
        Assert.True(head.Enabled);
        Assert.Contains(scene.Engine.Log.Recent, l => l.Contains("sound-99"));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    public void HeadphoneReport_IsReadCaseBlind_AndATrueOneHidesTheNotice(string report, bool hidden)
    {
        // Shown by hand first, so that a true report has something to hide.
        Director.HeadPhoneUI!.SetActive(true);
        Director.isHeadPhoneConnected(report);
        Assert.Equal(hidden, Director.isHeadPhoneConneced);
        Assert.Equal(!hidden, Director.HeadPhoneUI.ActiveSelf);
        // A later false report leaves the notice as it was: hidden after "True", still shown after
        // "yes".
        Director.isHeadPhoneConnected("false");
        Assert.Equal(!hidden, Director.HeadPhoneUI.ActiveSelf);
    }

    [Fact]
    public void MuteOrOk_HidesTheNotice_WithoutSettingTheCharactersUpTwice()
    {
        Director.HeadPhoneUI!.SetActive(true);
        var active = Director.activeCh;
        Director.muteOrOk();
        Assert.False(Director.HeadPhoneUI.ActiveSelf);
        // The same object must still be active; setting the characters up again could have put
        // another in its place.
        Assert.Same(active, Director.activeCh);
    }

    /// <summary>The sound server's answers one after another ('?' none yet, 'n' no headphones, 'h' headphones), and
    /// whether the notice shows after each: the first answer decides the start, headphones put on hide it, and
    /// nothing shows it again.</summary>
    [Theory]
    [InlineData("?nhn", "-+--")]
    [InlineData("hn", "--")]
    [InlineData("n?n", "+++")]
    [InlineData("??", "--")]
    public void TheSoundServersAnswers_ShowTheNoticeWithoutHeadphones_AndHideItWhenTheyArePutOn(string answers, string shown)
    {
        // Replaces the service in the running scene, so each answer is picked up by the frames
        // stepped after it. For "?nhn" the notice is hidden, shown, hidden, and stays hidden at
        // the last 'n'.
        var output = new FakeHeadphones();
        scene.Engine.Services.Set<IHeadphoneState>(output);
        var seen = "";
        foreach (var answer in answers)
        {
            output.Headphones = answer switch { 'h' => true, 'n' => false, _ => null };
            scene.Host.Step(2);
            seen += Director.HeadPhoneUI!.ActiveSelf ? '+' : '-';
            // While there is no answer the director's flag is left unchecked.
            if (answer != '?') Assert.Equal(answer == 'h', Director.isHeadPhoneConneced);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void TheNoticesOk_ClickedThroughTheScreen_HidesIt_AndTheSceneStaysPlayableWhileItShows()
    {
        scene.Engine.Services.Set<IHeadphoneState>(new FakeHeadphones { Headphones = false });
        scene.Host.Step(2);
        Assert.True(Director.HeadPhoneUI!.ActiveSelf);
        var moves = scene.Engine.Scenes.Find("Canvas")!.Find("UIPanelIcons/AnimationBtn")!;
        // This button lies outside the notice, so the panel opening proves that the notice does
        // not swallow clicks elsewhere on the screen.
        scene.Click(moves);
        Assert.True(Director.UIPanleLayout!.Find("AnimationPanel")!.ActiveSelf);
        scene.Click(Director.MuteMobileBtn!.GameObject);
        Assert.False(Director.HeadPhoneUI.ActiveSelf);
    }

    private sealed class FakeHeadphones : IHeadphoneState
    {
        /// <summary>
        /// Null stands for a server that has not answered yet.
        /// </summary>
        public bool? Headphones { get; set; }
    }

    /// <summary>
    /// Sums the squares of the samples over all blocks it receives, so a caller comparing blocks
    /// must reset Energy between them.
    /// </summary>
    private sealed class Loudness : IAudioTap
    {
        public float Energy;

        public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
        {
            foreach (var s in samples) Energy += s * s;
        }
    }
}
