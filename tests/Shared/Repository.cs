namespace Kavro.Tests;

/// <summary>The checkout the tests were built from.</summary>
public static class Repository
{
    /// <summary>The folder holding Kavro.sln above the tests' own folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavro.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Kavro.sln is not above the test's folder.");
    }
}
