using System.Globalization;
using System.Text.Json;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;
using Kavro.Server.Storage;

namespace Kavro.App.Tests.Backend;

/// <summary>The earning and spending walk-through in the real window, against its local server with a welcome gift of 100.</summary>
public class ServicesScriptTests
{
    [DisplayFact]
    public async Task ServicesScript_InTheWindow_PaysTheAdvertOnce_TheWheelByItsStop_AndTakes50ForTheWatermark()
    {
        var data = ScriptRuns.InWindow("services.kscript", new Dictionary<string, string> { ["KAVRO_SERVER_STARTINGCREDITS"] = "100" },
            "services-0-store.png", "services-1-advert.png", "services-2-wheel.png", "services-5-watermark.png");
        // The wheel may come to rest where it started, so its last picture is only checked for being one.
        Screenshots.AssertPicture(Path.Combine(data, "..", "services-4-stopped.png"));

        // Where the disc stopped, as the script's inspect line printed it, and what the table pays for that.
        var printed = File.ReadAllLines(Path.Combine(data, "..", ScriptRuns.OutputFile));
        var circle = JsonDocument.Parse(printed.Single(l => l.Contains("\"Canvas/Store/Wheel/Card/Circle\"", StringComparison.Ordinal)));
        var stop = ((int)MathF.Round(circle.RootElement.GetProperty("rotation")[2].GetSingle() / 45) * 45 % 360 + 360) % 360;
        var award = FortuneWheelManager.AwardOf(stop == 0 ? 0 : stop - 360);
        var wheel = award == "null" ? 0 : int.Parse(award, CultureInfo.InvariantCulture);

        var store = new AccountStore(new SqliteDatabase(Path.Combine(data, "server", "kavro.db")), TimeProvider.System, long.MaxValue);
        var (device, credits) = Assert.Single(await store.DevicesAsync());
        (long, string)[] expected =
        [
            (100, AccountStore.ReasonRegister), (3, AccountStore.ReasonAdvert),
            .. wheel > 0 ? [(wheel, AccountStore.ReasonAdvert)] : Array.Empty<(long, string)>(),
            (-50, AccountStore.ReasonRequest),
        ];
        Assert.Equal(expected, (await store.LedgerAsync(device)).Select(e => (e.Amount, e.Reason)));
        Assert.Equal(53 + wheel, credits);
        Assert.Equal("Made by Kavro", await store.WatermarkAsync(device));
        Assert.Equal($"{53 + wheel}", Pref(data, UIManager.CreditKey));

        var mark = RecordJson.Read<SaveObj>(Pref(data, GameSaver.RosterKey)).WaterMark;
        Assert.Equal(("Made by Kavro", "Lobster", "#FF0000FF"), (mark.text, mark.font, mark.color));
    }

    // What `./kavro prefs get KEY` prints.
    private static string Pref(string data, string key)
    {
        var printed = new StringWriter();
        // Error output is discarded, so a failed command shows only in its exit code.
        Assert.Equal(0, PrefsCommand.Run(["get", key, "--data-dir", data], printed, TextWriter.Null));
        return printed.ToString().Trim();
    }
}
