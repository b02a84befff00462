namespace Kavro.Server.Auth;

/// <summary>
/// Finds the millisecond time whose MD5 a request header carries, within a window around now.
/// Trying times one by one would cost up to a million hashes for a header that matches nothing; instead
/// the times near now are hashed once, in segments of 65.5 seconds that are built ahead in the
/// background (or on first need) and dropped when they leave the window, so every lookup costs a few
/// table probes whatever the header holds. Each segment takes about 1 MB.
/// </summary>
public sealed class RequestTimeIndex(long windowMs)
{
    private readonly Lock gate = new();
    private volatile Dictionary<long, TimeHashSegment> segments = new();
    private long buildingAhead = long.MinValue;

    public long WindowMs { get; } = windowMs;

    /// <summary>Builds the segments the window around <paramref name="nowMs"/> needs, in parallel.</summary>
    public void Warm(long nowMs)
    {
        var (first, last) = Range(nowMs);
        var built = new TimeHashSegment[last - first + 2];
        Parallel.For(0, built.Length, i => built[i] = new TimeHashSegment(first + i));
        Add(built, first, last);
    }

    /// <summary>The time within the window whose MD5 is <paramref name="md5"/>, or null.</summary>
    public long? Find(ReadOnlySpan<byte> md5, long nowMs)
    {
        var (first, last) = Range(nowMs);
        BuildAhead(first, last);
        for (var number = first; number <= last; number++)
        {
            if (Segment(number, first, last).Find(md5) is long time && Math.Abs(time - nowMs) <= WindowMs)
                return time;
        }
        return null;
    }

    private (long First, long Last) Range(long nowMs) =>
        (TimeHashSegment.NumberOf(nowMs - WindowMs), TimeHashSegment.NumberOf(nowMs + WindowMs));

    private TimeHashSegment Segment(long number, long first, long last)
    {
        if (segments.TryGetValue(number, out var segment)) return segment;
        lock (gate)
        {
            if (segments.TryGetValue(number, out segment)) return segment;
            segment = new TimeHashSegment(number);
            Add([segment], first, last);
            return segment;
        }
    }

    private void BuildAhead(long first, long last)
    {
        var number = last + 1;
        if (segments.ContainsKey(number) || Interlocked.Exchange(ref buildingAhead, number) == number) return;
        Task.Run(() => Add([new TimeHashSegment(number)], first, last));
    }

    // Keeps one segment of slack on either side so a request racing a boundary finds its neighbour.
    private void Add(IEnumerable<TimeHashSegment> built, long first, long last)
    {
        lock (gate)
        {
            var next = new Dictionary<long, TimeHashSegment>(segments);
            foreach (var segment in built) next.TryAdd(segment.Number, segment);
            foreach (var number in next.Keys.Where(n => n < first - 1 || n > last + 1).ToList()) next.Remove(number);
            segments = next;
        }
    }
}
