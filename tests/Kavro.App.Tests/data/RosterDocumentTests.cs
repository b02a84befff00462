/*
 * Pins the saved roster format: SaveObj with its characters and watermark, written and read
 * through RecordJson. SampleRoster adds two assets to the shared sample character, and the tests
 * compare its exact text, round-trip it, and read a sparse document. A renamed, reordered or newly
 * written field fails here before it can change saved data unnoticed.
 */
using Kavro.App.Data;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Data;

public class RosterDocumentTests
{
    private const string WaterMarkDefaults = "\"WaterMark\":{\"text\":\"\",\"color\":\"#ffffff\",\"font\":\"Brandon_med\"}";

    private static SaveObj SampleRoster()
    {
        // The first argument of setAssetsList becomes isVisible in the JSON, and the assets are
        // written in the order of these calls.
        var c = CharectorObjTests.Sample();
        c.setAssetsList(false, "Watch", true);
        c.setAssetsList(true, "Tie", true);
        var roster = new SaveObj();
        roster.charectors.Add(c);
        return roster;
    }

    [Fact]
    public void Write_Roster_KeysInDocumentOrderWithEmptyForms()
    {
        var json = RecordJson.Write(SampleRoster());

        // Unset parts are still written: Beard and BottomTex as empty strings, faceObj as an
        // object with an empty name, never as null or a missing key.
        Assert.Equal(
            "{\"charectors\":[{\"name\":\"CHR\",\"mood\":\"normal\",\"hair\":\"Men-Hair-1\",\"Beard\":\"\",\"Mustache\":\"Mustache-2\","
            + "\"Top\":\"Top-1\",\"Bottom\":\"Bottom-2\",\"TopTex\":\"Tex-1\",\"BottomTex\":\"\","
            + "\"Assets\":[{\"name\":\"Watch\",\"isVisible\":false},{\"name\":\"Tie\",\"isVisible\":true}],"
            + "\"faceObj\":{\"name\":\"\",\"isVisible\":false},\"voiceVal\":1.5,\"scale\":0.75,"
            + "\"faceColor\":{\"R\":0.9,\"G\":0.7,\"B\":0.6,\"A\":1},\"TopclothColor\":{\"R\":0,\"G\":1,\"B\":0,\"A\":1},"
            + "\"BottomclothColor\":{\"R\":0,\"G\":0,\"B\":1,\"A\":1},\"hairColor\":{\"R\":0.1,\"G\":0.2,\"B\":0.3,\"A\":0.4},"
            + "\"beardColor\":{\"R\":0.5,\"G\":0.5,\"B\":0.5,\"A\":1},\"mustacheColor\":{\"R\":1,\"G\":1,\"B\":1,\"A\":0}}],"
            + WaterMarkDefaults + "}",
            json);
    }

    [Fact]
    public void Write_NewSaveObj_EmptyRosterAndDefaultWatermark()
    {
        Assert.Equal("{\"charectors\":[]," + WaterMarkDefaults + "}", RecordJson.Write(new SaveObj()));
    }

    [Fact]
    public void WriteRead_Roster_NoneBecomesEmptyAndBytesStayTheSame()
    {
        var first = RecordJson.Write(SampleRoster());

        var back = RecordJson.Read<SaveObj>(first);

        var c = Assert.Single(back.charectors);
        Assert.Equal(("", ""), (c.Beard, c.BottomTex));
        Assert.Equal(("", false), (c.faceObj!.name, c.faceObj.isVisible));
        Assert.Equal(CharectorObjTests.Sample().getHairColor(), c.getHairColor());
        // Writing the reread roster must give identical text, which also catches colour or scale
        // values that drift on the way through.
        Assert.Equal(first, RecordJson.Write(back));
    }

    [Fact]
    public void Read_MissingAndUnknownKeys_KeepDefaultsAndIgnoreExtras()
    {
        var back = RecordJson.Read<SaveObj>("{\"version\":3,\"charectors\":[{\"name\":\"CHR3\",\"hat\":\"Top-9\",\"faceColor\":{\"R\":0.5}}]}");

        var c = Assert.Single(back.charectors);
        Assert.Equal("CHR3", c.name);
        Assert.Equal((1f, 1f), (c.voiceVal, c.scale));
        Assert.Empty(c.Assets);
        // A colour that is present but partial gets 0 for its missing channels, alpha included:
        // {"R":0.5} becomes (0.5, 0, 0, 0). A colour missing altogether keeps its default, white,
        // as the next line checks.
        Assert.Equal(new Kavro.Platform.Rendering.Color(0.5f, 0, 0, 0), c.getFaceColor());
        Assert.Equal(Kavro.Platform.Rendering.Color.White, c.getTopClothColor());
        Assert.Equal(("", "#ffffff", "Brandon_med"), (back.WaterMark.text, back.WaterMark.color, back.WaterMark.font));
    }

    [Fact]
    public void Write_Record_WritesNoRunTimeFields()
    {
        var json = RecordJson.Write(CharectorObjTests.Sample());

        // The names are searched for with their quotes, so only a whole JSON string matches, not
        // part of a longer one.
        foreach (var runTime in new[] { "gameObject", "animator", "uiAssets", "scaleType" })
            Assert.DoesNotContain($"\"{runTime}\"", json);
    }
}
