/*
 * Measures push latency inside one process. MeasureAsync opens a stream per listener, waits until
 * all are ready, then stores messages while the ListenAsync tasks record arrival times by message
 * id. Both sides use Stopwatch timestamps, so their times can be subtracted. The listeners are
 * cancelled and awaited before the arrivals are evaluated.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Kavro.Server.Push;
using Kavro.Server.Storage;

namespace Kavro.Server.Bench;

/// <summary>
/// How long a push message takes from the operator's store to every listening device: listeners
/// hold the topic's stream while messages are stored one after another; a message's latency is
/// the time until the last listener has it. Messages some listener never got count as refused.
/// </summary>
internal static class PushDelivery
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan Stragglers = TimeSpan.FromSeconds(2);

    public static async Task<LatencySummary> MeasureAsync(Uri server, Database db, int listeners, TimeSpan duration)
    {
        var store = new PushStore(db, TimeProvider.System);
        var arrivals = new ConcurrentDictionary<long, ConcurrentBag<long>>();
        using var stop = new CancellationTokenSource();
        using var http = new HttpClient { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
        var ready = Enumerable.Range(0, listeners).Select(_ => new TaskCompletionSource()).ToArray();
        var reading = ready.Select(signal => ListenAsync(http, signal, arrivals, stop.Token)).ToArray();
        // A listener that fails to connect never signals, so the wait ends in a TimeoutException.
        await Task.WhenAll(ready.Select(r => r.Task)).WaitAsync(TimeSpan.FromSeconds(30));

        var sent = new Dictionary<long, long>();
        var clock = Stopwatch.StartNew();
        var started = clock.Elapsed;
        while (clock.Elapsed < duration)
        {
            // Taken before the store call, so the latency includes the write.
            var before = Stopwatch.GetTimestamp();
            var message = await store.SendAsync("bench " + sent.Count, "normal", "");
            sent[message.Id] = before;
            await Task.Delay(Interval);
        }
        // Read before the wait for stragglers, which would otherwise lower the rate.
        var seconds = (clock.Elapsed - started).TotalSeconds;
        await Task.Delay(Stragglers);
        await stop.CancelAsync();
        await Task.WhenAll(reading);

        var latencies = new List<double>();
        var missed = 0;
        foreach (var (id, before) in sent)
        {
            // With 4 listeners, arrivals after 3, 5, 4 and 9 ms count as 9 ms; only three arrivals
            // count as missed.
            if (!arrivals.TryGetValue(id, out var times) || times.Count < listeners) missed++;
            else latencies.Add(Stopwatch.GetElapsedTime(before, times.Max()).TotalMilliseconds);
        }
        // Missed messages are not among the latencies, so Requests covers only those fully
        // delivered.
        return LatencySummary.From(latencies, missed, seconds);
    }

    private static async Task ListenAsync(HttpClient http, TaskCompletionSource ready,
        ConcurrentDictionary<long, ConcurrentBag<long>> arrivals, CancellationToken stop)
    {
        // Cancellation is the normal end of listening and is swallowed so that awaiting the
        // listeners succeeds.
        try
        {
            // Returns once the headers arrive; waiting for the whole body would block on a stream
            // that stays open.
            using var response = await http.GetAsync(PushStream.Path, HttpCompletionOption.ResponseHeadersRead, stop);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(stop));
            long? id = null;
            while (await reader.ReadLineAsync(stop) is { } line)
            {
                // Data counts only after the ready event and with an id seen in the same event; a
                // blank line ends the event and clears the id.
                if (line.StartsWith("event: " + PushStream.ReadyEvent, StringComparison.Ordinal)) ready.TrySetResult();
                else if (line.StartsWith("id: ", StringComparison.Ordinal)) id = long.Parse(line[4..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("data: ", StringComparison.Ordinal) && id is { } seen && ready.Task.IsCompleted)
                    arrivals.GetOrAdd(seen, _ => []).Add(Stopwatch.GetTimestamp());
                else if (line.Length == 0) id = null;
            }
        }
        catch (OperationCanceledException) { }
    }
}
