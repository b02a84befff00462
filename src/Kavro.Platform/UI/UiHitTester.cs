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
            if (g.RaycastTarget && BlocksRaycasts(g) && UiLayout.Contains(g.Rect, screenPoint))
                hit = g.GameObject;
        return hit;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }
}
