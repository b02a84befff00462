using System.Numerics;
using System.Text.Json;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Shooting;

/// <summary>The shooting walk-through script in the real window with its local server.</summary>
// Only runs the program as a process of its own: beside the in-process tests.
[Collection(nameof(ShootingScriptTests))]
public class ShootingScriptTests
{
    /// <summary>
    /// The order must match the script's: the index is part of each screenshot's name and also
    /// selects the environment's three JSON lines.
    /// </summary>
    private static readonly string[] Environments = ["christmas", "classroom", "office", "home", "temple", "farm", "city", "haveli"];

    [DisplayFact]
    public void ShootingScript_OpensEveryPlace_DrivesTheActiveCharacter_AndTakesADistinctPictureOfEach()
    {
        var (folder, output) = ScriptRuns.InWindowOutput("shooting.kscript", TimeSpan.FromMinutes(8));
        string Shot(int k, string suffix) => Path.Combine(folder, $"shooting-{k}-{Environments[k]}{suffix}.png");

        // One place each: the tours and the views after them tell the eight apart.
        Screenshots.AssertDistinct([.. Environments.Select((_, k) => Shot(k, ""))]);
        Screenshots.AssertDistinct([.. Environments.Select((_, k) => Shot(k, "-tour"))]);
        for (var k = 0; k < Environments.Length; k++)
        {
            Screenshots.AssertSequence([Shot(k, "-tour"), Shot(k, ""), Shot(k, "-walked"), Shot(k, "-night")]);
            // Night falls on the view.
            Screenshots.AssertChanged(Shot(k, "-dusk"), Shot(k, "-night"));
        }

        // Per environment three looks at the driven character: before, after the joystick, after the keys.
        var looks = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3 * Environments.Length, looks.Count);
        for (var k = 0; k < Environments.Length; k++)
        {
            var (before, stick, keys) = (looks[3 * k], looks[3 * k + 1], looks[3 * k + 2]);
            Assert.True(Distance(before, stick) > 0.3f, $"{Environments[k]}: the joystick moved it {Distance(before, stick)}");
            Assert.True(Distance(stick, keys) > 0.5f, $"{Environments[k]}: the keys moved it {Distance(stick, keys)}");
            var turned = MathF.Max(Turn(before, stick), Turn(stick, keys));
            Assert.True(turned > 5f, $"{Environments[k]}: it turned {turned}");
        }
    }

    /// <summary>The script asked for the wrong first place: the check that the place it waits for opened fails.</summary>
    [DisplayFact]
    public void ShootingScript_FailsWhenThePlaceItAskedForDoesNotOpen()
    {
        var script = File.ReadAllLines(ScriptRuns.PathOf("shooting.kscript"));
        var asked = Array.IndexOf(script, "send UIManager SelectEnvironment 0");
        var check = Array.IndexOf(script, "expect-active Envirments/List/Christmas");
        Assert.True(asked >= 0 && check > asked, "the script asks for Christmas and checks that it opened");
        script[asked] = "send UIManager SelectEnvironment 1";
        var wrong = Path.Combine(Directory.CreateTempSubdirectory("kavro-shooting-").FullName, "wrong-place.kscript");
        File.WriteAllLines(wrong, script);

        var run = ScriptRuns.Unjudged(wrong, new Dictionary<string, string>(), TimeSpan.FromMinutes(3));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"FAIL {check + 1}: expect-active Envirments/List/Christmas (nothing at Envirments/List/Christmas)", run.Output);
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
