using System.Numerics;
using System.Text.Json;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Shooting;

/// <summary>The interactions walk-through in the real window: sitting, the phone, both kinds of door, a switch of character.</summary>
public sealed class InteractionsScriptTests
{
    [DisplayFact]
    public void InteractionsScript_SitsPicksUpTheRingingPhoneOpensBothDoors_AndRestoresTheButtonsAfterASwitch()
    {
        var output = ScriptRuns.InWindowOutput("interactions.kscript", TimeSpan.FromMinutes(4),
            "interactions-home-sit.png", "interactions-home-phone.png", "interactions-home-dropped.png",
            "interactions-home-door1.png", "interactions-home-door2.png", "interactions-home-chr2.png", "interactions-home-back.png");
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
    }

    private static float[] Yaws(List<JsonElement> looks, string door) =>
        [.. looks.Where(l => l.GetProperty("path").GetString() == door).Select(l => MathF.Round((Vector(l, "rotation").Y % 360 + 360) % 360))];

    private static Vector3 Vector(JsonElement look, string field)
    {
        var a = look.GetProperty(field).EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }
}
