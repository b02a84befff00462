using System.Numerics;
using System.Text.Json;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Shooting;

/// <summary>The interactions walk-through in the real window: sitting, the phone, both kinds of door, a switch of
/// character in "Home"; driving the taxi in "City".</summary>
// Only runs the program as a process of its own: beside the in-process tests.
[Collection(nameof(InteractionsScriptTests))]
public sealed class InteractionsScriptTests
{
    [DisplayFact]
    public void InteractionsScript_SitsPicksUpTheRingingPhoneOpensBothDoorsDrivesTheTaxi_AndRestoresTheButtonsAfterASwitch()
    {
        var (_, output) = ScriptRuns.InWindowOutput("interactions.kscript", TimeSpan.FromMinutes(6),
            "interactions-home-sit.png", "interactions-home-phone.png", "interactions-home-dropped.png",
            "interactions-home-door1.png", "interactions-home-door2.png", "interactions-home-chr2.png", "interactions-home-back.png",
            "interactions-city-car-offered.png", "interactions-city-driving.png", "interactions-city-turned.png",
            "interactions-city-other.png", "interactions-city-out.png");
        var looks = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        // CHR: at the start, at the sofa's back, seated, stood up in front of it.
        var chr = looks.Where(l => l.GetProperty("path").GetString() == "mCharectors/CHR").Select(l => Vector(l, "position")).ToList();
        Assert.True(chr.Count >= 4, output);
        Assert.True(Vector3.Distance(chr[0], chr[1]) > 1f, $"it walked to the sofa: {chr[0]} to {chr[1]}");
        Assert.InRange(Vector3.Distance(chr[2], chr[3]), 0.5f, 1.5f);

        // The phone came down on the coffee table, not through it.
        var phone = Vector(looks.Single(l => l.GetProperty("path").GetString() == "//Phone"), "position");
        Assert.InRange(phone.Y, 0.3f, 0.45f);

        Assert.Equal([0f, 200f, 0f], Yaws(looks, "//Door1"));
        Assert.Equal([270f, 150f, 270f], Yaws(looks, "//Door2"));

        // The taxi before it was driven and after the turn; the driver got out at its door.
        var taxi = looks.Where(l => l.GetProperty("path").GetString() == "//Taxi").ToList();
        Assert.Equal(2, taxi.Count);
        var moved = Vector3.Distance(Vector(taxi[0], "position"), Vector(taxi[1], "position"));
        Assert.True(moved > 10f, $"the taxi was driven {moved} units");
        var turned = MathF.Abs(Vector(taxi[0], "rotation").Y - Vector(taxi[1], "rotation").Y) % 360;
        Assert.True(MathF.Min(turned, 360 - turned) > 10f, $"and turned {turned}°");
        var door = Vector(looks.Single(l => l.GetProperty("path").GetString() == "//Taxi/door"), "position");
        Assert.True(Vector3.Distance(chr[^1], door) < 0.05f, $"the driver got out at the door: {chr[^1]}, the door {door}");
    }

    private static float[] Yaws(List<JsonElement> looks, string door) =>
        [.. looks.Where(l => l.GetProperty("path").GetString() == door).Select(l => MathF.Round((Vector(l, "rotation").Y % 360 + 360) % 360))];

    private static Vector3 Vector(JsonElement look, string field)
    {
        var a = look.GetProperty(field).EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }
}
