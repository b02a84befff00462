using Kavro.App.Art;

namespace Kavro.App.Shooting;

/// <summary>
/// Where the shooting scene finds its environments: one resource template per catalogue name
/// ("Enviroments", in the selector's order) at "Envirments/" + name. The scene instantiates each
/// one under "Envirments/List" and keeps only the chosen one.
/// </summary>
public static class ShootingEnvironments
{
    public const string PathPrefix = EnvironmentTemplates.PathPrefix;

    public static string TemplatePath(string name) => EnvironmentTemplates.TemplatePath(name);
}
