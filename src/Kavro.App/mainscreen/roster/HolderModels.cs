using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The characters standing in user-interface holders (drawn by the holder's model view) take the
/// pointer over their holder's picture, after the interface's own controls, and scripts find them
/// there too.
/// </summary>
public sealed class HolderModels(Engine engine) : IPointerHitTester, IScreenLocator
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> graphics = [];

    public int Priority => 50;

    public static void Register(Engine engine)
    {
        var models = new HolderModels(engine);
        engine.Input.AddHitTester(models);
        ScreenLocators.Register(engine, models);
    }

    /// <summary>The topmost held character whose holder's picture contains the point.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        GameObject? hit = null;
        UiTree.Canvases(engine, canvases);
        foreach (var canvas in canvases)
        {
            UiTree.Graphics(canvas, graphics);
            foreach (var g in graphics)
                if (g is ModelView view && Character(view) is { } model && UiLayout.Contains(view.Rect, screenPoint) && InsideClip(view, screenPoint))
                    hit = model;
        }
        return hit;
    }

    public RectF? ScreenRectOf(GameObject target) =>
        target.Tag == UIManager.PlayerTag && target.ActiveInHierarchy && target.Transform.Parent?.GameObject.GetComponent<ModelView>() is { } view
            ? UiLayout.ScreenRect(view.Rect)
            : null;

    private static GameObject? Character(ModelView view)
    {
        if (view.Model == null) return null;
        var children = view.Model.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject is var child && child.Tag == UIManager.PlayerTag && child.ActiveInHierarchy) return child;
        return null;
    }

    private static bool InsideClip(Graphic g, Vector2 p) => Mask.ClipOf(g.GameObject) is not { } clip || clip.Contains(p);
}
