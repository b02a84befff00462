/*
 * Plays editor.kscript in a real window and then checks what the run left in its data folder: the
 * face photo, the part icons, the saved character and the server's account ledger. The expected
 * values are the choices made by the script's steps, so the script and these assertions have to
 * change together.
 */
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;
using Kavro.Server.Storage;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The editor walk-through script in the real window, with the test-pattern camera.</summary>
public class EditorScriptTests
{
    [DisplayFact]
    public async Task EditorScript_InTheWindow_SavesTheEditedCharacter_WithItsFacePhoto_ForOneCharge()
    {
        var data = ScriptRuns.InWindow("editor.kscript",
            new Dictionary<string, string> { ["KAVRO_CAMERA_INPUT"] = "lavfi:testsrc2=size=1280x720:rate=30" },
            "editor-0-category.png", "editor-5-top.png", "editor-12-crop.png", "editor-14-lineup.png");

        var face = Assert.Single(Directory.GetFiles(Path.Combine(data, "face")));
        Assert.Matches(@"^face_\d{14}\.png$", Path.GetFileName(face));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));

        // What `./kavro prefs get savedDataA` prints.
        var printed = new StringWriter();
        // Reading through the command itself checks its exit code and its output along with the
        // saved roster.
        Assert.Equal(0, PrefsCommand.Run(["get", GameSaver.RosterKey, "--data-dir", data], printed, TextWriter.Null));
        var chr = RecordJson.Read<SaveObj>(printed.ToString().Trim()).charectors[0];
        Assert.Equal(("CHR", "Women-Hair-2", "Top-2", "Tex-3"), (chr.name, chr.hair, chr.Top, chr.TopTex));
        Assert.True(string.IsNullOrEmpty(chr.Beard), chr.Beard);
        Assert.Equal((0.8f, 1.5f), (chr.scale, chr.voiceVal));
        // The middle of the hue strip and of the saturation-value square: HSV (0.5, 0.5, 0.5).
        var hair = chr.getHairColor();
        // Hue 0.5 is cyan, so green and blue take the full value 0.5, and red gets 0.5 x (1 - 0.5)
        // = 0.25. Rounding absorbs the small error of a click on a whole pixel.
        Assert.Equal((0.25f, 0.5f, 0.5f), (MathF.Round(hair.R, 2), MathF.Round(hair.G, 2), MathF.Round(hair.B, 2)));
        Assert.Equal(["Watch", "Glass"], chr.Assets.Where(a => a.isVisible).Select(a => a.name));
        Assert.Equal((face, true), (chr.faceObj!.name, chr.faceObj.isVisible));

        // The server took the 5 credits of the save once, after the 20 of the registration.
        var store = new AccountStore(new SqliteDatabase(Path.Combine(data, "server", "kavro.db")), TimeProvider.System, long.MaxValue);
        // Balance and ledger must agree: 20 - 5 = 15. A second charge would leave 10 and add a
        // third entry.
        var (device, credits) = Assert.Single(await store.DevicesAsync());
        Assert.Equal(15, credits);
        Assert.Equal([(20L, AccountStore.ReasonRegister), (-5L, AccountStore.ReasonRequest)],
            (await store.LedgerAsync(device)).Select(e => (e.Amount, e.Reason)));
        var shown = new StringWriter();
        // The credit kept on the app's side has to match the server's balance.
        Assert.Equal(0, PrefsCommand.Run(["get", UIManager.CreditKey, "--data-dir", data], shown, TextWriter.Null));
        Assert.Equal("15", shown.ToString().Trim());
    }
}
