namespace Kavro.Platform.Tests.Audio;

/// <summary>
/// The signal tests keep a core busy with FFTs and real-time audio threads; they run on their own
/// so tests that wait on real time elsewhere are not starved.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
