using Kavro.App.Tests.Support;

namespace Kavro.App.Tests;

/// <summary>Which way the folders of the application and of the platform point, read from the source.</summary>
public class ArchitectureTests
{
    // The application's layers, top first: a folder uses only folders of a lower layer, so the two
    // screens never use each other.
    private static readonly string[][] AppLayers = [["mainscreen", "shooting", "videoeditor"], ["backend"], ["widgets"], ["data"], ["art"]];

    // The engine's core: the frame loop runs input, scene objects and tasks, and each of them reaches
    // back to the engine for its clock and services, so the four are one layer.
    private static readonly string[] PlatformCore = ["Host", "Input", "SceneGraph", "Tasks"];
    private const string CoreName = "Host+Input+SceneGraph+Tasks";

    private static int Layer(string folder) => Array.FindIndex(AppLayers, layer => layer.Contains(folder));

    [Fact]
    public void ApplicationFolders_EachHaveOneNamespaceAndAPlaceInTheLayers()
    {
        var app = SourceDependencies.Read("Kavro.App", "Kavro.App");
        Assert.Empty(app.Misplaced);
        Assert.Equal(AppLayers.SelectMany(l => l).Order(), app.Folders);
    }

    [Fact]
    public void ApplicationFolders_UseNoCycle()
    {
        var cycles = SourceDependencies.Read("Kavro.App", "Kavro.App").Cycles();
        Assert.True(cycles.Count == 0, "Folders in a cycle:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void ApplicationFolders_UseOnlyLowerLayers()
    {
        var app = SourceDependencies.Read("Kavro.App", "Kavro.App");
        var upOrSideways = app.Edges.Where(e => Layer(e.To) <= Layer(e.From)).Order().Select(app.Describe).ToList();
        Assert.True(upOrSideways.Count == 0, "Folders using a folder above or beside them:\n" + string.Join("\n", upOrSideways));
    }

    [Fact]
    public void PlatformFolders_UseNoCycle_TheCoreTakenAsOne()
    {
        var platform = SourceDependencies.Read("Kavro.Platform", "Kavro.Platform", folder => PlatformCore.Contains(folder) ? CoreName : folder);
        Assert.Empty(platform.Misplaced);
        var cycles = platform.Cycles();
        Assert.True(cycles.Count == 0, "Folders in a cycle:\n" + string.Join("\n", cycles));
    }
}
