using System.Buffers.Binary;
using System.Diagnostics;

namespace Kavro.Platform.Tests.Audio;

/// <summary>
/// Speaks into PulseAudio's pipe source in real time: 10 ms of 16-bit PCM at a time, at 48 kHz,
/// from a function of the sample index. The time each sample was written is known, for latency.
/// </summary>
public sealed class VirtualMicrophone : IDisposable
{
    public const int Rate = 48000;
    private readonly Thread thread;
    private readonly FileStream fifo;
    private volatile bool running = true;
    private volatile Func<long, float> signal;

    public VirtualMicrophone(Func<long, float> signal)
    {
        this.signal = signal;
        fifo = new FileStream(FifoPath!, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
        thread = new Thread(Run) { IsBackground = true };
        thread.Start();
    }

    public static string? FifoPath => Environment.GetEnvironmentVariable("KAVRO_TEST_MIC_FIFO") is { Length: > 0 } p && File.Exists(p) ? p : null;

    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    /// <summary>Samples written so far.</summary>
    public long Written => Interlocked.Read(ref written);
    private long written;

    public Func<long, float> Signal { set => signal = value; }

    private void Run()
    {
        var bytes = new byte[480 * 2];
        while (running)
        {
            var due = (long)(Clock.Elapsed.TotalSeconds * Rate);
            while (written + 480 <= due)
            {
                var s = signal;
                for (var i = 0; i < 480; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)(Math.Clamp(s(written + i), -1f, 1f) * 32767));
                fifo.Write(bytes);
                Interlocked.Add(ref written, 480);
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
        fifo.Dispose();
    }
}
