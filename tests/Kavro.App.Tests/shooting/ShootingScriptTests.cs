/*
 * Runs the app as a separate process with the shooting script, against a server started for the
 * test, and judges the run by what it leaves behind. Screenshots are looked up in a temporary
 * working directory, and the JSON lines on standard output give the driven character's position
 * and rotation. The helpers turn pairs of those lines into a distance moved and an angle turned.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Shooting;

/// <summary>The shooting walk-through script in the real window against a real server.</summary>
public class ShootingScriptTests
{
    /// <summary>
    /// The order must match the script's: the index is part of each screenshot's name and also
    /// selects the environment's three JSON lines.
    /// </summary>
    private static readonly string[] Environments = ["christmas", "classroom", "office", "home", "temple", "farm", "city", "haveli"];

    /// <summary>
    /// The compiler fills in this source file's path, so the script is read from the source tree
    /// and not from the build output.
    /// </summary>
    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts", "shooting.kscript");

    [DisplayFact]
    public async Task ShootingScript_VisitsEveryEnvironment_DrivesTheActiveCharacter_AndTakesItsScreenshots()
    {
        await using var server = await RealServer.StartAsync();
        var dir = Directory.CreateTempSubdirectory("kavro-shooting-").FullName;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavro.dll"), "--data-dir", Path.Combine(dir, "data"), "--server", server.BaseUrl, "--script", ScriptPath() })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the app runs; a full pipe would block the app and stall
        // the wait.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(8))) process.Kill(entireProcessTree: true);

        Assert.True(process.ExitCode == 0, output.Result + errors.Result);
        // Index 1 expects shooting-1-classroom-tour.png, shooting-1-classroom.png and so on. A
        // missing file fails too, because reading Length throws.
        for (var k = 0; k < Environments.Length; k++)
            foreach (var shot in new[] { "-tour", "", "-walked", "-night" })
                Assert.True(new FileInfo(Path.Combine(dir, $"shooting-{k}-{Environments[k]}{shot}.png")).Length > 10_000, $"{k} {shot}");

        // Per environment three looks at the driven character: before, after the joystick, after the keys.
        var looks = output.Result.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3 * Environments.Length, looks.Count);
        for (var k = 0; k < Environments.Length; k++)
        {
            // Environment 2 owns entries 6, 7 and 8.
            var (before, stick, keys) = (looks[3 * k], looks[3 * k + 1], looks[3 * k + 2]);
            Assert.True(Distance(before, stick) > 0.3f, $"{Environments[k]}: the joystick moved it {Distance(before, stick)}");
            Assert.True(Distance(stick, keys) > 0.5f, $"{Environments[k]}: the keys moved it {Distance(stick, keys)}");
            // A turn during either the joystick or the key leg is enough.
            var turned = MathF.Max(Turn(before, stick), Turn(stick, keys));
            Assert.True(turned > 5f, $"{Environments[k]}: it turned {turned}");
        }
    }

    private static Vector3 Vector(JsonElement look, string field)
    {
        var a = look.GetProperty(field).EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }

    private static float Distance(JsonElement a, JsonElement b) => Vector3.Distance(Vector(a, "position"), Vector(b, "position"));

    private static float Turn(JsonElement a, JsonElement b)
    {
        // Takes the shorter way round: yaws of 350 and 10 differ by 340, which gives 20.
        var d = MathF.Abs(Vector(a, "rotation").Y - Vector(b, "rotation").Y) % 360;
        return MathF.Min(d, 360 - d);
    }
}
