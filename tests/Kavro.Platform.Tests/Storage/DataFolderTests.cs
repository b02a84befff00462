/*
 * Checks the order in which the data folder is chosen: an explicit path first, then an absolute
 * XDG_DATA_HOME, then a folder under the user's home.
 */
using Kavro.Platform.Storage;

namespace Kavro.Platform.Tests.Storage;

public class DataFolderTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// An empty override counts as none, and a relative XDG value is ignored in favour of the home
    /// folder.
    /// </summary>
    public static TheoryData<string?, string?, string> Cases => new()
    {
        { "/tmp/given", "/xdg", "/tmp/given" },
        { null, "/xdg", "/xdg/kavro" },
        { "", "/xdg", "/xdg/kavro" },
        { null, "relative/xdg", Path.Combine(Home, ".local/share/kavro") },
        { null, null, Path.Combine(Home, ".local/share/kavro") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_OverrideAndEnvironment_PicksFolderInOrder(string? overridePath, string? xdg, string expected)
    {
        // The variable belongs to the whole process, so it is put back even when the assertion
        // fails. Setting null removes it.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            Assert.Equal(expected, DataFolder.Resolve(overridePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
