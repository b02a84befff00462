using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Finds the topmost user-interface element under the pointer, before any 3D object of the scene;
/// the models of model views count where their meshes show.</summary>
public sealed class UiHitTester(Engine engine) : IPointerHitTester
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> graphics = [];

    public int Priority => 100;

    public GameObject? HitTest(Vector2 screenPoint)
    {
        GameObject? hit = null;
        UiTree.Canvases(engine, canvases);
        foreach (var canvas in canvases)
        {
            UiTree.Graphics(canvas, graphics);
            foreach (var g in graphics)
            {
                if (!BlocksRaycasts(g) || !InsideClip(g, screenPoint)) continue;
                if (g.RaycastTarget && UiLayout.Contains(g.Rect, screenPoint)) hit = g.GameObject;
                // A model takes the pointer where its meshes show, in the interface's drawing order.
                if (g is ModelView { PickModel: true } view && view.HitTest(screenPoint) is { } part) hit = part;
            }
        }
        return hit;
    }

    // Parts of a list scrolled out of its masked viewport cannot be pressed.
    private static bool InsideClip(Graphic g, Vector2 p) => Mask.ClipOf(g.GameObject) is not { } clip || clip.Contains(p);

    private static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }
}
