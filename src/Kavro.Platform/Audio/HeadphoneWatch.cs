using System.Diagnostics;

namespace Kavro.Platform.Audio;

/// <summary>
/// Follows the sound server's default output on a thread of its own, so nobody waits on the server:
/// it asks once the server's events are followed ("pactl subscribe") and again at every event on a
/// sink, a card or the server (its default); without a server it knows nothing and asks again now and
/// then. Other threads only read the latest answer.
/// </summary>
public sealed class HeadphoneWatch : IHeadphoneState, IDisposable
{
    public const int RetryMilliseconds = 5000;
    private const int Unknown = -1, No = 0, Yes = 1;

    private readonly Action<string>? log;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private Process? events;
    private int state = Unknown;

    private HeadphoneWatch(Action<string>? log)
    {
        this.log = log;
        thread = new Thread(Follow) { IsBackground = true, Name = "Headphones" };
    }

    public static HeadphoneWatch Start(Action<string>? log = null)
    {
        var watch = new HeadphoneWatch(log);
        watch.thread.Start();
        return watch;
    }

    public bool? Headphones => Volatile.Read(ref state) switch { Yes => true, No => false, _ => null };

    /// <summary>Whether a line of "pactl subscribe" may change the answer ("Event 'change' on sink #2"; not a stream's "sink-input").</summary>
    public static bool Matters(string line) =>
        line.Contains(" on sink #", StringComparison.Ordinal) || line.Contains(" on card #", StringComparison.Ordinal) || line.Contains(" on server", StringComparison.Ordinal);

    public void Dispose()
    {
        stop.Cancel();
        End(Volatile.Read(ref events));
        thread.Join();
        stop.Dispose();
    }

    private void Follow()
    {
        while (!stop.IsCancellationRequested)
        {
            using (var subscription = Pactl.Start("subscribe"))
            {
                Volatile.Write(ref events, subscription);
                if (stop.IsCancellationRequested) End(subscription);
                Ask();
                while (subscription?.StandardOutput.ReadLine() is { } line)
                    if (Matters(line)) Ask();
                Volatile.Write(ref events, null);
            }
            Publish(null);
            stop.Token.WaitHandle.WaitOne(RetryMilliseconds);
        }
    }

    private void Ask() => Publish(HeadphoneDetector.DefaultOutputIsHeadphones());

    private void Publish(bool? headphones)
    {
        var now = headphones switch { true => Yes, false => No, null => Unknown };
        if (Interlocked.Exchange(ref state, now) != now && headphones != null) log?.Invoke(headphones.Value ? "Sound output: headphones" : "Sound output: no headphones");
    }

    private static void End(Process? process)
    {
        try
        {
            process?.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It has ended already.
        }
    }
}
