/*
 * Covers the character record: where its constructor puts each argument, how setAssetsList changes
 * the accessory entries, and how a colour survives its stored form. Sample builds the common
 * record, and the accessory cases are written as short text that Parse turns into name and
 * visibility pairs, both for the setup and for the expected result.
 */
using Kavro.App.Data;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Data;

public class CharectorObjTests
{
    /// <summary>
    /// All six colours differ, so two swapped arguments or getters cannot go unnoticed. Hair and
    /// Mustache also have an alpha below 1, which shows that alpha is kept.
    /// </summary>
    private static readonly Color Face = new(0.9f, 0.7f, 0.6f), Bottom = new(0, 0, 1), Top = new(0, 1, 0),
        Hair = new(0.1f, 0.2f, 0.3f, 0.4f), Beard = new(0.5f, 0.5f, 0.5f), Mustache = new(1, 1, 1, 0);

    /// <summary>
    /// The constructor takes the bottom colour before the top one, and several neighbouring
    /// arguments share a type, so a wrong order would still compile. The nulls stand for the beard
    /// and the bottom texture.
    /// </summary>
    public static CharectorObj Sample(CharectorObj.AssetObj? faceObj = null) =>
        new("Men-Hair-1", null, "Mustache-2", "Top-1", "Bottom-2", "Tex-1", null, "CHR", 1.5f, "normal",
            Face, Bottom, Top, Hair, Beard, Mustache, 0.75f, faceObj);

    [Fact]
    public void Constructor_Parameters_StoredInFieldsOfSameName()
    {
        var face = new CharectorObj.AssetObj("/data/face/1.png", true);

        var c = Sample(face);

        string?[] expected = ["Men-Hair-1", null, "Mustache-2", "Top-1", "Bottom-2", "Tex-1", null, "CHR", "normal"];
        Assert.Equal(expected, new[] { c.hair, c.Beard, c.Mustache, c.Top, c.Bottom, c.TopTex, c.BottomTex, c.name, c.mood });
        Assert.Equal((1.5f, 0.75f), (c.voiceVal, c.scale));
        Assert.Same(face, c.faceObj);
        Assert.Empty(c.Assets);
        // Here top comes before bottom, unlike in the constructor; getClothColor is the getter for
        // the bottom colour.
        Assert.Equal([Face, Top, Bottom, Hair, Beard, Mustache],
            [c.getFaceColor(), c.getTopClothColor(), c.getClothColor(), c.getHairColor(), c.getBeardColor(), c.getMustacheColor()]);
        Assert.Equal(Bottom, c.BottomclothColor.GetColor());
    }

    /// <summary>
    /// Without the last flag, every entry of that name changes: hiding Watch in "Watch:1 Tie:1
    /// Watch:1" clears both watches, and an unknown name adds nothing. With the flag, an entry is
    /// appended even if the name is already there.
    /// </summary>
    public static TheoryData<string, bool, string, bool, string> AssetCases => new()
    {
        // entries as name:visible, then the call, then the expected entries
        { "Watch:1 Tie:1 Watch:1", false, "Watch", false, "Watch:0 Tie:1 Watch:0" },
        { "Watch:0 Tie:0", true, "Tie", false, "Watch:0 Tie:1" },
        { "Watch:1 Tie:0", false, "Glass", false, "Watch:1 Tie:0" },
        { "Watch:1", false, "Watch", true, "Watch:1 Watch:0" },
        { "", true, "Glass", true, "Glass:1" },
    };

    [Theory]
    [MemberData(nameof(AssetCases))]
    public void setAssetsList_Call_UpdatesEntries(string before, bool act, string name, bool newCh, string after)
    {
        var c = Sample();
        foreach (var entry in Parse(before)) c.Assets.Add(new CharectorObj.AssetObj(entry.name, entry.isVisible));

        c.setAssetsList(act, name, newCh);

        Assert.Equal(Parse(after), c.Assets.Select(a => (a.name, a.isVisible)));
    }

    [Fact]
    public void SerializableColor_FromEngineColour_GivesItBack()
    {
        var colour = Color.FromBytes(255, 204, 153, 128);

        var stored = new SerializableColor(colour);

        // Bytes become fractions of 255: 204 / 255 is 0.8 and 153 / 255 is 0.6.
        Assert.Equal((1f, 0.8f, 0.6f, 128 / 255f), (stored.R, stored.G, stored.B, stored.A));
        Assert.Equal(colour, stored.GetColor());
    }

    /// <summary>
    /// Dropping empty pieces makes an empty string an empty list; otherwise its single blank piece
    /// would have no second part and p[1] would throw.
    /// </summary>
    private static List<(string? name, bool isVisible)> Parse(string entries) =>
        entries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':'))
            .Select(p => ((string?)p[0], p[1] == "1"))
            .ToList();
}
