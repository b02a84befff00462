namespace Kavro.App.Data;

/// <summary>
/// The fixed catalogue of part names and screen lists. Both tables are built on first request and
/// the same table is returned for the rest of the process.
/// </summary>
public static class CharectorAsset
{
    internal static Dictionary<string, object>? UIAssetLoad;
    internal static Dictionary<string, List<string>>? singleAssetLoad;

    private static readonly string[] ColorCategory = ["Hair", "Beard", "Mustache", "Top", "Bottom"];
    private static readonly string[] MenHair = ["Men-Hair-1", "Men-Hair-2", "Men-Hair-3", "Men-Hair-4"];
    private static readonly string[] WomenHair = ["Women-Hair-1", "Women-Hair-2", "Women-Hair-3", "Women-Hair-4"];
    private static readonly string[] Beards = ["Beard-1", "Beard-2", "Beard-3", "Beard-4", "Beard-5"];
    private static readonly string[] Mustaches = ["Mustache-1", "Mustache-2", "Mustache-3", "Mustache-4"];
    private static readonly string[] TopModels = ["Top-1", "Top-2", "Top-3", "Top-4", "Frak-1"];
    private static readonly string[] BottomModels = ["Bottom-1", "Bottom-2", "Bottom-3"];
    private static readonly string[] Textures = ["Tex-1", "Tex-2", "Tex-3", "Tex-4", "Tex-5"];

    /// <summary>
    /// The catalogue the screens read: values are string lists, except "Hair", "Top" and "Bottom",
    /// which are tables of string lists.
    /// </summary>
    public static Dictionary<string, object> loadUIAssets() => UIAssetLoad ??= new Dictionary<string, object>
    {
        ["Category"] = List("Hair", "Beard", "Mustache", "Top", "Bottom", "Assets", "Face", "Child", "Voice", "Animations"),
        ["ColorCategory"] = List(ColorCategory),
        ["Hair"] = new Dictionary<string, List<string>> { ["MenHair"] = List(MenHair), ["WomenHair"] = List(WomenHair) },
        ["Beard"] = List(Beards),
        ["Mustache"] = List(Mustaches),
        ["Assets"] = List("Tika", "Tika-2", "Watch", "Tie", "Shoe-1", "Santa-Cap", "Glass"),
        ["Top"] = new Dictionary<string, List<string>> { ["TopModel"] = List(TopModels), ["TopTex"] = List(Textures) },
        ["Bottom"] = new Dictionary<string, List<string>> { ["BottomModel"] = List(BottomModels), ["BottomTex"] = List(Textures) },
        ["Animations"] = List("Anim-1", "Anim-2", "Anim-3", "Anim-4", "Anim-5", "Anim-6"),
        ["Fonts"] = List("Brandon_med", "SpecialElite", "Satisfy", "Roboto", "Lobster", "CevicheOne"),
        ["Enviroments"] = List("Christmas", "Classroom", "Office", "Home", "Temple", "Farm", "City", "Haveli"),
        ["Languages"] = List("English", "हिंदी", "Français", "中文", "日本語", "Deutsche", "Italiano", "Malay", "Español",
            "Brasileiro", "한국어", "عربى"),
        ["Sounds"] = List("sound-0", "sound-1", "sound-2", "sound-3", "sound-4", "sound-5", "sound-6"),
    };

    /// <summary>The catalogue the model builder reads: per colour category, the body child names of it.</summary>
    public static Dictionary<string, List<string>> getSingleAssets() => singleAssetLoad ??= new Dictionary<string, List<string>>
    {
        ["ColorCategory"] = List(ColorCategory),
        ["Hair"] = List([.. MenHair, .. WomenHair]),
        ["Beard"] = List(Beards),
        ["Mustache"] = List(Mustaches),
        ["Top"] = List(TopModels),
        ["Bottom"] = List(BottomModels),
    };

    // Every table gets lists of its own, so a caller's change to one list shows in that table only.
    private static List<string> List(params string[] names) => [.. names];
}
