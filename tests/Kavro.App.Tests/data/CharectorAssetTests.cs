/*
 * Pins the two catalogues of character parts: the nested one from loadUIAssets, whose values are
 * either lists or tables of lists, and the flat one from getSingleAssets. The theory data holds
 * the expected names as text separated by spaces, and each test splits a row and compares it in
 * order. Both catalogues are shared by every caller in the process, so a test that changes one has
 * to undo the change.
 */
using Kavro.App.Data;

namespace Kavro.App.Tests.Data;

public class CharectorAssetTests
{
    /// <summary>
    /// Rows are split at spaces, so a name that contains a space cannot be listed this way. The
    /// rows also feed the key test, so adding a list to the catalogue means adding a row here.
    /// </summary>
    public static TheoryData<string, string> NestedLists => new()
    {
        { "Category", "Hair Beard Mustache Top Bottom Assets Face Child Voice Animations" },
        { "ColorCategory", "Hair Beard Mustache Top Bottom" },
        { "Beard", "Beard-1 Beard-2 Beard-3 Beard-4 Beard-5" },
        { "Mustache", "Mustache-1 Mustache-2 Mustache-3 Mustache-4" },
        { "Assets", "Tika Tika-2 Watch Tie Shoe-1 Santa-Cap Glass" },
        { "Animations", "Anim-1 Anim-2 Anim-3 Anim-4 Anim-5 Anim-6" },
        { "Fonts", "Brandon_med SpecialElite Satisfy Roboto Lobster CevicheOne" },
        { "Enviroments", "Christmas Classroom Office Home Temple Farm City Haveli" },
        { "Languages", "English हिंदी Français 中文 日本語 Deutsche Italiano Malay Español Brasileiro 한국어 عربى" },
        { "Sounds", "sound-0 sound-1 sound-2 sound-3 sound-4 sound-5 sound-6" },
    };

    /// <summary>
    /// Each row is key, inner key and names. Hair, Top and Bottom have two rows apiece, matching
    /// the count of two that the table test demands.
    /// </summary>
    public static TheoryData<string, string, string> NestedTables => new()
    {
        { "Hair", "MenHair", "Men-Hair-1 Men-Hair-2 Men-Hair-3 Men-Hair-4" },
        { "Hair", "WomenHair", "Women-Hair-1 Women-Hair-2 Women-Hair-3 Women-Hair-4" },
        { "Top", "TopModel", "Top-1 Top-2 Top-3 Top-4 Frak-1" },
        { "Top", "TopTex", "Tex-1 Tex-2 Tex-3 Tex-4 Tex-5" },
        { "Bottom", "BottomModel", "Bottom-1 Bottom-2 Bottom-3" },
        { "Bottom", "BottomTex", "Tex-1 Tex-2 Tex-3 Tex-4 Tex-5" },
    };

    /// <summary>
    /// Hair is one run here, men's names before women's, where the nested catalogue has two lists.
    /// Top and Bottom hold only the model names, without the textures.
    /// </summary>
    public static TheoryData<string, string> FlatLists => new()
    {
        { "ColorCategory", "Hair Beard Mustache Top Bottom" },
        { "Hair", "Men-Hair-1 Men-Hair-2 Men-Hair-3 Men-Hair-4 Women-Hair-1 Women-Hair-2 Women-Hair-3 Women-Hair-4" },
        { "Beard", "Beard-1 Beard-2 Beard-3 Beard-4 Beard-5" },
        { "Mustache", "Mustache-1 Mustache-2 Mustache-3 Mustache-4" },
        { "Top", "Top-1 Top-2 Top-3 Top-4 Frak-1" },
        { "Bottom", "Bottom-1 Bottom-2 Bottom-3" },
    };

    [Fact]
    public void loadUIAssets_Keys_AreExactlyTheCatalogueKeys()
    {
        // The three keys whose values are tables have no row in NestedLists and are added by hand.
        // Both sides are sorted, so the order of keys does not matter, but a missing or extra key
        // fails.
        var keys = NestedLists.Select(row => (string)row[0]).Concat(["Hair", "Top", "Bottom"]).Order();

        Assert.Equal(keys, CharectorAsset.loadUIAssets().Keys.Order());
    }

    [Theory]
    [MemberData(nameof(NestedLists))]
    public void loadUIAssets_ListKey_HoldsNamesInOrder(string key, string names)
    {
        // The exact type is checked because the values are stored as plain objects, and a caller
        // has to cast them.
        var list = Assert.IsType<List<string>>(CharectorAsset.loadUIAssets()[key]);

        Assert.Equal(names.Split(' '), list);
    }

    [Theory]
    [MemberData(nameof(NestedTables))]
    public void loadUIAssets_TableKey_HoldsNamedListsInOrder(string key, string subKey, string names)
    {
        var table = Assert.IsType<Dictionary<string, List<string>>>(CharectorAsset.loadUIAssets()[key]);

        Assert.Equal(2, table.Count);
        Assert.Equal(names.Split(' '), table[subKey]);
    }

    [Theory]
    [MemberData(nameof(FlatLists))]
    public void getSingleAssets_Key_HoldsBodyChildNamesInOrder(string key, string names)
    {
        var flat = CharectorAsset.getSingleAssets();

        // The row count doubles as the expected number of keys, so an extra key in the catalogue
        // fails every row.
        Assert.Equal(FlatLists.Count, flat.Count);
        Assert.Equal(names.Split(' '), flat[key]);
    }

    [Fact]
    public void Catalogues_RequestedTwice_ReturnSameTablesWithCallersChanges()
    {
        var nested = CharectorAsset.loadUIAssets();
        var flat = CharectorAsset.getSingleAssets();
        // The probe key is written through one reference and looked up through a second call,
        // which would miss it if each call built a new table.
        nested["probe"] = new List<string> { "changed" };
        flat["probe"] = ["changed"];
        try
        {
            Assert.Same(nested, CharectorAsset.loadUIAssets());
            Assert.Same(flat, CharectorAsset.getSingleAssets());
            Assert.True(CharectorAsset.loadUIAssets().ContainsKey("probe"));
            Assert.True(CharectorAsset.getSingleAssets().ContainsKey("probe"));
        }
        finally
        {
            // Left in place, the probe would outlive this test and break the exact key and count
            // checks of the others.
            nested.Remove("probe");
            flat.Remove("probe");
        }
    }
}
