using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kavro.Platform.Media;

/// <summary>
/// A FIFO's writing end, opened without blocking: a plain open waits for a reader, for good when
/// the reader is gone.
/// </summary>
internal static partial class NamedPipe
{
    public static bool Create(string path, out int error)
    {
        var ok = mkfifo(path, 0x180) == 0;
        error = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    /// <summary>The writing end when a reader has the pipe open, else null; afterwards writes wait for the reader as usual.</summary>
    /// <exception cref="IOException">The pipe cannot be opened (missing, not allowed).</exception>
    public static FileStream? TryOpenWriter(string path)
    {
        var fd = open(path, WriteOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno == NoReader ? null : throw new IOException($"The pipe {path} could not be opened: error {errno}.");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (fcntl(fd, SetFlags, fcntl(fd, GetFlags, 0) & ~NonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"The pipe {path} could not be set up: error {errno}.");
        }
        return new FileStream(handle, FileAccess.Write, 1);
    }

    /// <summary>Lets a reader that waits in its open go on to the end of the pipe: opens the writing end and closes it.</summary>
    public static void ReleaseReader(string path)
    {
        try
        {
            TryOpenWriter(path)?.Dispose();
        }
        catch (IOException)
        {
            // No pipe, or not ours: nobody of ours waits on it.
        }
    }

    private const int WriteOnly = 0x1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int NoReader = 6;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);
}
