/*
 * Runs the voice preview from end to end: a tone is written to the virtual microphone's pipe,
 * recorded by the button, and played back through the mixer at the character's pitch. A tap on the
 * mixer keeps the latest output, whose strongest frequency shows whether the pitch was applied.
 * The test opens the Voice page for a character, drags the slider, clicks the button and follows
 * its label from playing back to idle.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Audio;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The editor's "Try it": the virtual microphone in, the chosen pitch out.</summary>
public sealed class VoicePreviewTests : IDisposable
{
    private const int Rate = AudioMixer.OutputSampleRate;
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    [MicrophoneFact]
    public void TryIt_RecordsThreeSeconds_AndPlaysThemBackAtTheSlidersPitch()
    {
        // A steady 440 Hz sine at half amplitude gives the recording one known frequency to
        // measure.
        using var speaker = new PipeSourceWriter(PipeSourceWriter.FifoFromEnvironment!, i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate));
        var mixer = screen.Engine.Services.Get<AudioMixer>();
        var tap = new RecentTap(Rate / 2);
        mixer.AddTap(tap);
        using var output = AudioOutput.Start(mixer, _ => { }, tryDevice: false);
        screen.Ui.addCharecterToUI(0);
        screen.Ui.setPopupWindowPos(0, 0, "CHR", 0);
        screen.Ui.setPopupWindowPosHide();
        screen.Switch("Home," + UIManager.CustomizePanel);
        screen.Click(screen.Ui.ChAssets.Find("Category/" + UIManager.FirstList + "/Voice")!);
        // Voice 1.5, as the editor walk-through drags it.
        screen.Host.Drag(screen.Centre(screen.Ui.ChAssets.Find("Voice/Slider/Handle")!), new Vector2(160, 0));
        Assert.Equal(1.5f, screen.Saver.charectors[0].voiceVal, 3);
        var button = screen.Ui.ChAssets.Find("Voice/TryBtn")!;
        var label = button.Find("Text")!.GetComponent<Text>()!;
        var preview = button.GetComponent<VoicePreview>()!;

        screen.Click(button);
        Assert.True(RealTime(() => label.text == VoicePreview.Playing, 20), label.text);
        // The recording may fall up to 0.05 seconds short of the full length, but may not exceed
        // it.
        Assert.InRange(preview.Heard!.Length, VoicePreview.Seconds - 0.05f, VoicePreview.Seconds);
        // The condition is never true, so this simply runs 0.8 seconds, enough for the half-second
        // tap to hold only playback.
        RealTime(() => false, 0.8f);
        // At pitch 1.5 the tone should come out at 440 * 1.5 = 660 Hz; the range allows about 2
        // percent either way.
        Assert.InRange(Spectrum.Of(tap.Recent(), Rate).DominantFrequency(), 647f, 673f);
        Assert.True(RealTime(() => label.text == VoicePreview.Idle, 10), label.text);
    }

    // The microphone and the mixer run in real time: frames run with real pauses.
    private bool RealTime(Func<bool> condition, float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            screen.Host.Step();
            Thread.Sleep(10);
        }
        // One last check after the deadline, so a condition met by the final frame still counts.
        return condition();
    }
}
