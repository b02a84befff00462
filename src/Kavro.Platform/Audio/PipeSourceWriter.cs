using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavro.Platform.Audio;

/// <summary>
/// Speaks into a PulseAudio pipe source in real time (tests and benchmarks use it as a virtual
/// microphone): 10 ms of 16-bit mono PCM at a time from a function of the sample index, paced by
/// its own clock, so the time each sample went in is known. One writer at a time, across processes
/// (test assemblies run side by side): a second one would interleave its samples with the first's,
/// twice the samples a second with a jump every 10 ms, which the voice's shifter hears as other pitches.
/// </summary>
public sealed partial class PipeSourceWriter : IDisposable
{
    public const string FifoVariable = "KAVRO_TEST_MIC_FIFO";
    private const int Chunk = 480;

    private readonly Thread thread;
    private readonly FileStream turn;
    private readonly FileStream fifo;
    private readonly string fifoPath;
    private readonly int rate;
    private volatile bool running = true;
    private readonly Func<long, float> signal;
    private long written;

    public PipeSourceWriter(string fifoPath, Func<long, float> signal, int rate = AudioMixer.OutputSampleRate)
    {
        this.signal = signal;
        this.rate = rate;
        this.fifoPath = fifoPath;
        turn = WaitForTurn(LockPath(fifoPath));
        fifo = new FileStream(fifoPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
        Clock.Restart();
        thread = new Thread(Run) { IsBackground = true, Name = "Kavro pipe source" };
        thread.Start();
    }

    /// <summary>The pipe source's FIFO named by the environment (./kavro test and bench start one), or null.</summary>
    public static string? FifoFromEnvironment =>
        Environment.GetEnvironmentVariable(FifoVariable) is { Length: > 0 } p && File.Exists(p) ? p : null;

    /// <summary>Runs from the first sample written.</summary>
    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    public long Written => Interlocked.Read(ref written);

    /// <summary>The lock file beside the pipe, held open unshared (an advisory lock other processes see) while a writer speaks.</summary>
    internal static string LockPath(string fifoPath) => fifoPath + ".lock";

    private static FileStream WaitForTurn(string lockPath)
    {
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) { Thread.Sleep(50); }
        }
    }

    private void Run()
    {
        var bytes = new byte[Chunk * 2];
        while (running)
        {
            var due = (long)(Clock.Elapsed.TotalSeconds * rate);
            while (written + Chunk <= due)
            {
                var s = signal;
                for (var i = 0; i < Chunk; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)(Math.Clamp(s(written + i), -1f, 1f) * 32767));
                fifo.Write(bytes);
                Interlocked.Add(ref written, Chunk);
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        running = false;
        if (!thread.Join(TimeSpan.FromMilliseconds(500)))
        {
            // The sound server stops reading a source nobody records from (the program went): read
            // away what waits in the pipe, without blocking, until the last write has returned.
            var reader = open(fifoPath, ReadOnly | NonBlocking);
            var bytes = new byte[64 << 10];
            while (reader >= 0 && !thread.Join(5)) _ = read(reader, bytes, bytes.Length);
            if (reader >= 0) _ = close(reader);
            thread.Join();
        }
        fifo.Dispose();
        turn.Dispose();
    }

    private const int ReadOnly = 0, NonBlocking = 0x800;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int fd, byte[] buffer, nint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
