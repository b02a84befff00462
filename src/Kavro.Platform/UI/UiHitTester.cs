using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Finds the topmost user-interface element under the pointer, before any 3D object of the
/// scene. Models standing in interface rectangles take part in the drawing order, picked by their mesh boxes.</summary>
public sealed class UiHitTester(Engine engine) : IPointerHitTester
{
    public int Priority => 100;

    public GameObject? HitTest(Vector2 screenPoint)
    {
        GameObject? hit = null;
        foreach (var canvas in UiTree.Canvases(engine))
        foreach (var e in UiTree.Elements(canvas))
        {
            if (!e.ClipContains(screenPoint)) continue;
            if (e.Graphic is { } g)
            {
                if (g.RaycastTarget && BlocksRaycasts(g.Transform) && UiLayout.Contains(g.Rect, screenPoint)) hit = g.GameObject;
            }
            else if (e.Model is { } m && BlocksRaycasts(m.Holder) && m.HitTest(screenPoint) is { } picked) hit = picked;
        }
        return hit;
    }

    private static bool BlocksRaycasts(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }
}
