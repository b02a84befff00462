using System.Globalization;
using System.Text;

namespace Kavro.Server.Cluster;

/// <summary>
/// The HAProxy configuration of a local cluster: one address in front, the instances behind it taken in
/// turn, each asked "/health/ready" twice a second and left out while it is not ready. A connection an
/// instance refuses goes to another; a request already sent is never sent again by the balancer, since
/// only the client knows whether a change may be repeated (with its request key). Each reply names the
/// instance that gave it in "X-Kavro-Instance".
/// </summary>
public static class HaproxyConfig
{
    public const string InstanceHeader = "X-Kavro-Instance";

    public static string Write(string host, int port, IReadOnlyList<(string Name, int Port)> instances)
    {
        var text = new StringBuilder($$"""
            global
                maxconn 4096

            defaults
                mode http
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                retries 3
                option redispatch 1
                # Push events are a few bytes each: sent at once, not held back to fill a packet.
                option http-no-delay
                http-reuse always

            frontend kavro
                bind {{host}}:{{port}}
                default_backend instances
                http-after-response set-header {{InstanceHeader}} %s

            backend instances
                balance roundrobin
                option httpchk GET {{KavroServer.ReadyPath}}
                http-check expect status 200
                # A check may wait on a busy database for a while; only a dead instance fails three in a row.
                timeout check 3s
                default-server inter 500ms fall 3 rise 2

            """);
        foreach (var (name, instancePort) in instances)
            text.AppendLine(CultureInfo.InvariantCulture, $"    server {name} 127.0.0.1:{instancePort} check");
        return text.ToString();
    }
}
