/*
 * Wraps the native capture functions of OpenAL Soft for the microphone code, with device handles
 * passed around as raw pointers. `Open` returns a handle that is already capturing; the recording
 * thread then polls `Available`, takes that many samples with `Read`, asks `IsConnected` when
 * nothing arrives, and finally calls `Close`. No state is kept here, so the caller owns the handle
 * and must not use it after closing.
 */
using System.Runtime.InteropServices;

namespace Kavro.Platform.Audio;

/// <summary>The few OpenAL Soft capture calls the microphone needs (libopenal1).</summary>
internal static class OpenAlCapture
{
    private const string Library = "libopenal.so.1";
    public const int FormatMono16 = 0x1101;
    private const int CaptureDefaultDeviceSpecifier = 0x311;
    private const int CaptureDeviceSpecifier = 0x310;
    private const int CaptureSamples = 0x312;
    private const int Connected = 0x313;

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern IntPtr alcCaptureOpenDevice(string? deviceName, uint frequency, int format, int bufferSize);
    /// <summary>
    /// The native boolean is one byte; the default marshalling would read four and could take stray
    /// bits for true.
    /// </summary>
    [DllImport(Library)] [return: MarshalAs(UnmanagedType.I1)] private static extern bool alcCaptureCloseDevice(IntPtr device);
    [DllImport(Library)] private static extern void alcCaptureStart(IntPtr device);
    [DllImport(Library)] private static extern void alcCaptureStop(IntPtr device);
    [DllImport(Library)] private static extern unsafe void alcCaptureSamples(IntPtr device, short* buffer, int samples);
    [DllImport(Library)] private static extern unsafe void alcGetIntegerv(IntPtr device, int param, int size, int* data);
    [DllImport(Library)] private static extern IntPtr alcGetString(IntPtr device, int param);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] [return: MarshalAs(UnmanagedType.I1)] private static extern bool alcIsExtensionPresent(IntPtr device, string name);

    /// <summary>Opens and starts a mono 16-bit capture; zero when there is no such device (or no OpenAL).</summary>
    public static IntPtr Open(string? deviceName, int frequency, int bufferSamples)
    {
        AlsaErrors.Silence();
        try
        {
            // A null name asks OpenAL for its default device, so an empty one is turned into null.
            // The buffer size counts samples: `Microphone` passes half the rate, so 24000 at 48000
            // Hz leaves the reader half a second before sound is lost.
            var device = alcCaptureOpenDevice(string.IsNullOrEmpty(deviceName) ? null : deviceName, (uint)frequency, FormatMono16, bufferSamples);
            if (device != IntPtr.Zero) alcCaptureStart(device);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library only shows at the first native call, so it is reported just like a
            // device that would not open.
            return IntPtr.Zero;
        }
    }

    public static void Close(IntPtr device)
    {
        alcCaptureStop(device);
        alcCaptureCloseDevice(device);
    }

    public static unsafe int Available(IntPtr device)
    {
        int n;
        // The 1 is the room in `n` counted in integers, not bytes.
        alcGetIntegerv(device, CaptureSamples, 1, &n);
        return n;
    }

    public static unsafe void Read(IntPtr device, Span<short> into)
    {
        // OpenAL counts frames, which equal shorts only because the format is mono 16-bit; two
        // channels would write past the span. Ask for no more than `Available` reported.
        fixed (short* p = into) alcCaptureSamples(device, p, into.Length);
    }

    /// <summary>False once the device is gone (unplugged, server stopped); true where OpenAL cannot tell.</summary>
    public static unsafe bool IsConnected(IntPtr device)
    {
        if (!alcIsExtensionPresent(device, "ALC_EXT_disconnect")) return true;
        int connected;
        alcGetIntegerv(device, Connected, 1, &connected);
        return connected != 0;
    }

    /// <summary>Names of the capture devices; empty without OpenAL.</summary>
    public static string[] DeviceNames()
    {
        try
        {
            // A list of strings, each ended by a zero, the whole ended by an empty one.
            var list = alcGetString(IntPtr.Zero, CaptureDeviceSpecifier);
            var names = new List<string>();
            while (list != IntPtr.Zero && Marshal.ReadByte(list) != 0)
            {
                var name = Marshal.PtrToStringUTF8(list)!;
                names.Add(name);
                // Steps by bytes, not characters: "Mic é" is five characters but six bytes, so the
                // next name starts seven bytes on.
                list += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
            }
            return [.. names];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    public static string? DefaultDeviceName()
    {
        try { return Marshal.PtrToStringUTF8(alcGetString(IntPtr.Zero, CaptureDefaultDeviceSpecifier)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
