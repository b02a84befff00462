using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Only the chosen environment stays in the scene; a stored choice outside the list falls back to the first.</summary>
public static class EnvironmentChoice
{
    /// <summary>Keeps child <paramref name="chosen"/> of the environments' "List", shown, and destroys the others; null without any.</summary>
    public static GameObject? Keep(GameObject? environments, int chosen)
    {
        var list = environments?.Find("List");
        if (list == null || list.Transform.ChildCount == 0) return null;
        var count = list.Transform.ChildCount;
        if (chosen < 0 || chosen >= count)
        {
            list.Engine.Log.Warn($"Environment {chosen} is not in the list of {count}; the first one opens.");
            chosen = 0;
        }
        var kept = list.Transform.GetChild(chosen).GameObject;
        foreach (var other in list.Transform.Children.Select(c => c.GameObject).Where(c => c != kept).ToList()) list.Engine.Scenes.Destroy(other);
        kept.SetActive(true);
        return kept;
    }
}
