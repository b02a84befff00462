using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>The eight shooting places as resource templates at "Envirments/" + name, in the
/// catalogue's order. Each is laid out once per process, on its first use; instances only make objects.</summary>
public static class EnvironmentTemplates
{
    public const string PathPrefix = "Envirments/";

    public static readonly (string Name, Func<Blueprint> Layout)[] All =
    [
        (EnvironmentChristmas.Name, EnvironmentChristmas.Layout),
        (EnvironmentClassroom.Name, EnvironmentClassroom.Layout),
        (EnvironmentOffice.Name, EnvironmentOffice.Layout),
        (EnvironmentHome.Name, EnvironmentHome.Layout),
        (EnvironmentTemple.Name, EnvironmentTemple.Layout),
        (EnvironmentFarm.Name, EnvironmentFarm.Layout),
        (EnvironmentCity.Name, EnvironmentCity.Layout),
        (EnvironmentHaveli.Name, EnvironmentHaveli.Layout),
    ];

    private static readonly Dictionary<string, Lazy<Blueprint>> blueprints =
        All.ToDictionary(e => e.Name, e => new Lazy<Blueprint>(e.Layout));

    public static string TemplatePath(string name) => PathPrefix + name;

    public static Blueprint Blueprint(string name) => blueprints[name].Value;

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (name, _) in All) resources.RegisterTemplate(TemplatePath(name), root => Blueprint(name).Build(root));
    }
}
