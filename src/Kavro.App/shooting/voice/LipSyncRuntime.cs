/*
 * Moves one head's mouth through a LipSync component on the same object, which setAudio creates or
 * reuses and then starts. setAudioStop stops and disables it but keeps it for the next setAudio.
 */
using Kavro.Platform.Audio;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.Shooting;

/// <summary>
/// Lip-sync of one character's head: made on first use with the mouth shapes 0, 1 and 2 of the
/// head mesh, started on the active character and stopped on the others.
/// </summary>
public class LipSyncRuntime : Component
{
    public const string ModeSetting = "LipSync.Mode";
    public const float SamplingInterval = 0.08f;
    public const float BlendSpeed = 10f;

    public LipSync? lipSync;

    public void setAudio(AudioSource source)
    {
        if (lipSync == null)
        {
            // ConfiguredMode is read only at this creation, so a setting changed later does not
            // reach an existing component.
            lipSync = GameObject.AddComponent(new LipSync
            {
                mesh = GetComponent<MeshRenderer>(),
                largeMouthShape = 0,
                mediumMouthShape = 1,
                smallMouthShape = 2,
                smallThreshold = 0.0004f,
                mediumThreshold = 0.0007f,
                largeThreshold = 0.0012f,
                samplingInterval = SamplingInterval,
                blendSpeed = BlendSpeed,
                rangeOfMotion = 100f,
                mode = ConfiguredMode(),
                audioSource = source,
            });
        }
        else
        {
            lipSync.audioSource = source;
            // Undoes the disabling in setAudioStop before syncing starts again.
            lipSync.Enabled = true;
        }
        lipSync.StartSync();
    }

    public void setAudioStop()
    {
        // A head that was never given a source has nothing to stop.
        if (lipSync == null) return;
        lipSync.StopSync();
        lipSync.Enabled = false;
    }

    /// <summary>
    /// Case is ignored, so "Vowels" selects Vowels; any other text, or no Settings service (null),
    /// falls back to Loudness.
    /// </summary>
    private LipSyncMode ConfiguredMode() =>
        string.Equals(Engine.Services.Find<Settings>()?.Get(ModeSetting, "loudness"), "vowels", StringComparison.OrdinalIgnoreCase)
            ? LipSyncMode.Vowels
            : LipSyncMode.Loudness;
}
