using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavro.App.Tests.Backend;

/// <summary>
/// Accepts connections on 127.0.0.1 and never answers, as a hung server does; given the start of a
/// reply, it sends that and hangs up, as a server that dies mid-answer does.
/// </summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = [];

    public SilentServer(string? replyStart = null)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/raririda/api/index.php";
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    if (replyStart == null)
                    {
                        lock (held) held.Add(client);
                        continue;
                    }
                    using (client)
                    {
                        // The request's first bytes are enough: the reply is cut short whatever was asked.
                        _ = await client.GetStream().ReadAsync(new byte[65536]);
                        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(replyStart));
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
        });
    }

    public string Url { get; }

    public void Dispose()
    {
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
