using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Finds the topmost user-interface element under the pointer, before any 3D object.</summary>
public sealed class UiHitTester(Engine engine) : IPointerHitTester
{
    public int Priority => 100;

    public GameObject? HitTest(Vector2 screenPoint)
    {
        GameObject? hit = null;
        foreach (var canvas in UiTree.Canvases(engine))
        foreach (var g in UiTree.Graphics(canvas))
            if (g.RaycastTarget && BlocksRaycasts(g) && UiLayout.Contains(g.Rect, screenPoint) && InsideClip(g, screenPoint))
                hit = g.GameObject;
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
