using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Kavro.Server.Auth;
using Kavro.Server.Configuration;

namespace Kavro.Server.Tests;

/// <summary>
/// "server cluster" run as the launcher runs it, on a PostgreSQL schema of its own: three instances behind
/// HAProxy, with the pid of each instance as its lines tell it (a new one after each start).
/// </summary>
public sealed partial class ClusterProcess : IAsyncDisposable
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll");
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly Task reading;
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentDictionary<int, int> pids = new();
    private readonly ConcurrentQueue<string> lines = new();

    private ClusterProcess(Process process)
    {
        this.process = process;
        reading = Task.Run(ReadAsync);
    }

    public Uri Address { get; private set; } = null!;

    /// <summary>The instances' settings: a shared device secret key, and room for the many devices one address registers.</summary>
    public static IReadOnlyDictionary<string, string> Settings { get; } = new Dictionary<string, string>
    {
        [ServerSettings.EnvironmentName("Server.DeviceSecretKey")] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes)),
        [ServerSettings.EnvironmentName("Server.RegistrationsPerAddressPerHour")] = "1000000",
        [ServerSettings.EnvironmentName("Server.UnticketedCreditsPerHour")] = "1000000",
    };

    public static async Task<ClusterProcess> StartAsync(string postgres, int instances)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var arg in new[] { Dll, "cluster", "--instances", $"{instances}", "--db", "postgres:" + postgres,
                     "--urls", "http://127.0.0.1:0", "--watch-stdin" })
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in Settings) start.Environment[name] = value;
        var cluster = new ClusterProcess(Process.Start(start)!);
        try
        {
            cluster.Address = await cluster.listening.Task.WaitAsync(Patience);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public int PidOf(int instance) => pids[instance];

    /// <summary>Waits until instance <paramref name="instance"/> runs with another pid than <paramref name="old"/>; the new pid.</summary>
    public async Task<int> WaitForRestartAsync(int instance, int old)
    {
        using var patience = new CancellationTokenSource(Patience);
        while (pids[instance] == old)
        {
            if (process.HasExited) throw new InvalidOperationException("the cluster ended: " + Output);
            await Task.Delay(100, patience.Token);
        }
        return pids[instance];
    }

    /// <summary>Everything the cluster printed so far, for failure messages.</summary>
    public string Output => string.Join('\n', lines);

    private async Task ReadAsync()
    {
        var errors = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line) lines.Enqueue(line);
        });
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            lines.Enqueue(line);
            if (InstanceLine().Match(line) is { Success: true } instance)
                pids[int.Parse(instance.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(instance.Groups[2].Value, CultureInfo.InvariantCulture);
            else if (ListeningLine().Match(line) is { Success: true } address) listening.TrySetResult(new Uri(address.Groups[1].Value));
        }
        await errors;
        listening.TrySetException(new InvalidOperationException("the cluster did not start: " + Output));
    }

    /// <summary>
    /// Stops the cluster as its input closing does: the instances gracefully, then the balancer; its exit code,
    /// and whether every instance it ever ran has ended.
    /// </summary>
    public async Task<(int ExitCode, bool InstancesEnded)> StopAsync()
    {
        if (!process.HasExited) process.StandardInput.Close();
        using var patience = new CancellationTokenSource(Patience);
        try { await process.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        await reading;
        return (process.ExitCode, pids.Values.All(Ended));
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        process.Dispose();
    }

    private static bool Ended(int pid)
    {
        try
        {
            using var instance = Process.GetProcessById(pid);
            return instance.HasExited;
        }
        catch (ArgumentException) { return true; }
    }

    [GeneratedRegex(@"^instance (\d+): pid (\d+) on ")]
    private static partial Regex InstanceLine();

    [GeneratedRegex(@"^Kavro cluster listening on (http://\S+) ")]
    private static partial Regex ListeningLine();
}
