using Kavro.App.Art;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The kept environment's props are checked once as the scene is built: one that lacks what its
/// action needs is logged once and its action is never offered, instead of failing when it is used.
/// </summary>
public sealed class PropCheck
{
    /// <summary>What each kind of prop needs, by tag: the missing part's description, or null when it has all.</summary>
    private static readonly (string Tag, Func<GameObject, string?> Missing)[] PropNeeds =
    [
        (EnvironmentBuilder.SeatTag, seat => seat.Find("Pos") == null ? "\"Pos\"" : seat.Find("Look") == null ? "\"Look\"" : null),
        (EnvironmentBuilder.PickTag, item => item.GetComponent<BoxCollider>() == null ? "a box collider" : null),
    ];

    private readonly HashSet<GameObject> unusable = [];

    public bool IsUnusable(GameObject prop) => unusable.Contains(prop);

    public void Check(GameObject? environment)
    {
        if (environment == null) return;
        foreach (var prop in Descendants(environment))
        foreach (var (tag, missing) in PropNeeds)
        {
            if (prop.Tag != tag || missing(prop) is not { } what) continue;
            unusable.Add(prop);
            prop.Engine.Log.Warn($"\"{prop.Path}\" ({tag}) has no {what}; it cannot be used in this scene.");
        }
    }

    private static IEnumerable<GameObject> Descendants(GameObject root) =>
        root.Transform.Children.SelectMany(c => Descendants(c.GameObject).Prepend(c.GameObject));
}
