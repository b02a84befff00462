/*
 * Reduces the latencies of one load run to a request rate and three percentiles.
 */
namespace Kavro.Server.Bench;

/// <summary>Throughput and latency percentiles of one load run.</summary>
public sealed record LatencySummary(int Requests, int Refused, double Seconds, double P50Ms, double P95Ms, double P99Ms)
{
    public double RequestsPerSecond => Requests / Seconds;

    public static LatencySummary From(List<double> latenciesMs, int refused, double seconds)
    {
        latenciesMs.Sort();
        // Picks index q * count, rounded down and capped at the last: p50 of 10 sorted latencies
        // is index 5. An empty list gives 0.
        double At(double q) => latenciesMs.Count == 0 ? 0 : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)(q * latenciesMs.Count))];
        return new LatencySummary(latenciesMs.Count, refused, seconds, At(0.50), At(0.95), At(0.99));
    }
}
