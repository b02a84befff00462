using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kavro.Server.Cluster;

/// <summary>
/// Several server instances on one PostgreSQL database with HAProxy in front of them, all on this
/// machine, for trying out and testing a deployment: the instances are processes of this program on ports
/// of their own, supervised (one that ends is started again), and the balancer sends requests only to the
/// ready ones. Disposing stops the instances gracefully, then the balancer.
/// </summary>
public sealed class LocalCluster : IAsyncDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo folder;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> supervisors = [];
    private Process? balancer;

    private LocalCluster(DirectoryInfo folder, Uri address)
    {
        this.folder = folder;
        Address = address;
    }

    /// <summary>The balancer's address.</summary>
    public Uri Address { get; }

    /// <summary>Ends when the balancer ends, which it does only when stopped or failed.</summary>
    public Task BalancerEnded { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts <paramref name="instances"/> instances on <paramref name="database"/> (a --db value), each with
    /// these extra environment variables, and the balancer on <paramref name="address"/> (port 0: any free one);
    /// returns once the balancer answers as ready. Every line the instances and the balancer print goes to
    /// <paramref name="output"/>, under their names.
    /// </summary>
    public static async Task<LocalCluster> StartAsync(string database, int instances, Uri address,
        IReadOnlyDictionary<string, string> environment, TextWriter output, CancellationToken cancel = default)
    {
        output = TextWriter.Synchronized(output);
        var port = address.Port == 0 ? FreePort() : address.Port;
        var cluster = new LocalCluster(Directory.CreateTempSubdirectory("kavro-cluster-"), new UriBuilder("http", address.Host, port).Uri);
        try
        {
            var members = Enumerable.Range(1, instances).Select(n => new InstanceProcess(n, database, FreePort(), environment, output)).ToList();
            cluster.supervisors.AddRange(members.Select(m => Task.Run(() => m.SuperviseAsync(cluster.stopping.Token), CancellationToken.None)));
            await Task.WhenAll(members.Select(m => m.FirstReady)).WaitAsync(StartPatience, cancel);

            var config = Path.Combine(cluster.folder.FullName, "haproxy.cfg");
            await File.WriteAllTextAsync(config, HaproxyConfig.Write(address.Host, port, [.. members.Select(m => (m.Name, m.Port))]), cancel);
            cluster.StartBalancer(config, output);
            await cluster.WaitUntilReadyAsync(cancel);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private void StartBalancer(string config, TextWriter output)
    {
        var start = new ProcessStartInfo("haproxy", ["-db", "-f", config])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        try { balancer = Process.Start(start)!; }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"HAProxy cannot be started ({e.Message}): install the Debian package haproxy", e);
        }
        balancer.OutputDataReceived += (_, e) => { if (e.Data is { } line) output.WriteLine($"[haproxy] {line}"); };
        balancer.ErrorDataReceived += (_, e) => { if (e.Data is { } line) output.WriteLine($"[haproxy] {line}"); };
        balancer.BeginOutputReadLine();
        balancer.BeginErrorReadLine();
        BalancerEnded = balancer.WaitForExitAsync();
    }

    private async Task WaitUntilReadyAsync(CancellationToken cancel)
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(5) };
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        patience.CancelAfter(StartPatience);
        while (true)
        {
            if (BalancerEnded.IsCompleted) throw new InvalidOperationException($"HAProxy ended at its start (exit code {balancer!.ExitCode})");
            try
            {
                using var reply = await http.GetAsync(KavroServer.ReadyPath, patience.Token);
                if (reply.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { }
            if (patience.IsCancellationRequested)
                throw new TimeoutException($"HAProxy did not answer as ready within {StartPatience.TotalSeconds:0} seconds");
            await Task.Delay(200, cancel);
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        await Task.WhenAll(supervisors);
        if (balancer is { HasExited: false })
        {
            balancer.Kill();
            await balancer.WaitForExitAsync();
        }
        balancer?.Dispose();
        stopping.Dispose();
        folder.Delete(recursive: true);
    }
}
