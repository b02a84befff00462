using Kavro.Platform.Audio;
using Kavro.Platform.Host;

namespace Kavro.App.Tests.Support;

/// <summary>Kavro on the headless host with a fresh data folder of its own, and the process-wide
/// values as a new run of the program has them.</summary>
public sealed class AppHost : IDisposable
{
    public AppHost(string? dataFolder = null)
    {
        KavroApp.ResetForTests();
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N"));
        Engine = KavroApp.CreateEngine(DataFolder);
        Host = new HeadlessHost(engine: Engine);
    }

    public string DataFolder { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // A scene that started the microphone leaves a capture stream open at the sound server until
        // the process ends; the programs later tests start share that server and its one microphone.
        Engine.Services.Find<Microphone>()?.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
