using Kavro.Platform.SceneGraph;

namespace Kavro.App.Widgets;

/// <summary>Shows a hint while a list has no items, and hides it as soon as one arrives.</summary>
public class EmptyListHint : Component
{
    public GameObject List { get; init; } = null!;
    public GameObject Hint { get; init; } = null!;

    protected override void LateUpdate() => Hint.SetActive(List.Transform.ChildCount == 0);
}
