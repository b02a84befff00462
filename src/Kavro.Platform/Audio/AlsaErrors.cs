using System.Runtime.InteropServices;

namespace Kavro.Platform.Audio;

/// <summary>
/// ALSA prints its own error lines on stderr, dozens of them when a sound library probes a machine
/// without a sound card. The program says in its own words when no device opened, so ALSA's are dropped.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")] private static extern int snd_lib_error_set_handler(delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Sends ALSA's errors nowhere from now on; nothing to do without ALSA.</summary>
    public static void Silence()
    {
        // It always succeeds (0).
        try { _ = snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // ALSA calls it with a format and its arguments after these; they are not read.
    [UnmanagedCallersOnly]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
