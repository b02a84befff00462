namespace Kavro.Server.Tests;

/// <summary>One server shared by the refusal tests; each test works on a device of its own.</summary>
public sealed class RefusalServer : IAsyncLifetime
{
    public TestServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await TestServer.StartAsync(options: TestServer.DefaultOptions() with
        {
            StartingCredits = 20, MaxCreditChange = 1000, WatermarkMaxLength = 10, FreshnessSeconds = 600,
        });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
