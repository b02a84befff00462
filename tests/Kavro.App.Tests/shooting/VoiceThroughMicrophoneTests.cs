using Kavro.App.Shooting;
using Kavro.App.Tests.Support;
using Kavro.Platform.Audio;

namespace Kavro.App.Tests.Shooting;

/// <summary>The shooting scene's voice end to end: the virtual microphone, the director's microphone source, the mixer's tap.</summary>
public class VoiceThroughMicrophoneTests
{
    private const int Rate = AudioMixer.OutputSampleRate;

    [MicrophoneFact]
    public void Sine_ComesOutAtTheActiveCharactersPitch_WhileARecordingRuns_AndNotWhileMuted()
    {
        using var speaker = new PipeSourceWriter(PipeSourceWriter.FifoFromEnvironment!, i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate));
        using var scene = new ShootingHost(characters: 2);
        var director = scene.Director;
        var mixer = scene.Engine.Services.Get<AudioMixer>();
        var tap = new RecentTap(Rate / 2);
        mixer.AddTap(tap);
        using var output = AudioOutput.Start(mixer, _ => { }, tryDevice: false);
        try
        {
            // The microphone is real: frames run with real pauses until it delivers and the source plays.
            for (var i = 0; i < 500 && director.microphoneSource?.isPlaying != true; i++)
            {
                scene.Host.Step();
                Thread.Sleep(10);
            }
            Assert.True(director.microphoneSource!.isPlaying, "the microphone source plays");
            Assert.True(director.microphoneSource.mute, "muted outside a recording");

            director.getSavedCharactors()[0].voiceVal = 1.5f;
            director.getSavedCharactors()[1].voiceVal = 1f;
            director.ActivateCharector(0);
            director.microphoneSource.mute = false; // what starting a recording does
            MixFor(mixer, 0.8f);
            Assert.InRange(Spectrum.Of(tap.Recent(), Rate).DominantFrequency(), 647f, 673f);

            director.ActivateCharector(1);
            MixFor(mixer, 0.8f);
            Assert.InRange(Spectrum.Of(tap.Recent(), Rate).DominantFrequency(), 431f, 449f);

            // The tap is the recording's: the voice reaches it the recording's voice delay after it is heard.
            director.microphoneSource.mute = true;
            MixFor(mixer, 0.6f + (float)AudioMixer.MaxRecordingDelaySeconds);
            Assert.All(tap.Recent(), s => Assert.Equal(0f, s));
        }
        finally
        {
            director.stopMicrophone();
        }
    }

    /// <summary>Waits on the mixer's own clock, so a busy machine cannot cut the wait short.</summary>
    private static void MixFor(AudioMixer mixer, float seconds)
    {
        var until = mixer.SampleClock + (long)(seconds * Rate);
        Assert.True(SpinWait.SpinUntil(() => mixer.SampleClock >= until, 10000), "the mixer runs");
    }
}
