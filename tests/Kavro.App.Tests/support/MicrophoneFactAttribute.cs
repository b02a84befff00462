using Kavro.Platform.Audio;

namespace Kavro.App.Tests.Support;

/// <summary>A test that speaks into the virtual microphone; skipped, with the reason shown, without one.</summary>
public sealed class MicrophoneFactAttribute : FactAttribute
{
    public MicrophoneFactAttribute()
    {
        if (PipeSourceWriter.FifoFromEnvironment == null)
            Skip = "needs the virtual microphone (./kavro test starts PulseAudio with a pipe source)";
    }
}
