namespace Kavro.App.MainScreen;

/// <summary>
/// What the editor calls its categories: a tile says the word its panel's heading starts with, so
/// the tile a user presses names the page that opens. The panels keep their catalogue names.
/// </summary>
public static class CategoryNames
{
    private static readonly Dictionary<string, string> Words = new()
    {
        ["Assets"] = "Accessories", ["Child"] = "Size",
    };

    private static readonly Dictionary<string, string> Headings = new()
    {
        ["Category"] = "Choose what to change", ["Top"] = "Top and its pattern", ["Bottom"] = "Bottom and its pattern",
        ["Face"] = "Face photo",
    };

    /// <summary>The tile's word for a category.</summary>
    public static string Of(string category) => Words.GetValueOrDefault(category, category);

    /// <summary>The heading of a category's panel.</summary>
    public static string Heading(string category) => Headings.GetValueOrDefault(category, Of(category));
}
