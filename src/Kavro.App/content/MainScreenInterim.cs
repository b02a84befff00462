/*
 * Gives screens small components for clicks and rows, and lets the pointer and scripts find models
 * that stand in UI holders. CentredRow places its children again on each update, so changed sizes
 * are picked up. HolderModels uses one rectangle rule for both of its jobs, as HitTest asks
 * ScreenRectOf about each tagged object. Register connects it to the engine's input and locators,
 * and each call adds another instance.
 */
using System.Numerics;
using Kavro.Platform.Automation;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.UI;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Content;

// Stand-ins until the widget library lands: a click action, a centred row, and models in UI
// holders that take the pointer (and script clicks) over their holder's rectangle.
public static class ScreenWidgets
{
    public static void OnClick(GameObject go, Action action) => go.AddComponent(new ClickAction { Action = action });

    public static void Row(GameObject go, float spacing, float padding = 0, bool centred = false) => go.AddComponent(new CentredRow { Spacing = spacing, Padding = padding, Centred = centred });
}

public sealed class ClickAction : Component, IPointerClickHandler
{
    public Action? Action { get; init; }
    public void OnPointerClick(PointerEventData e) => Action?.Invoke();
}

public sealed class CentredRow : Component
{
    public float Spacing { get; init; }
    public float Padding { get; init; }
    public bool Centred { get; init; }

    protected override void Update()
    {
        var children = Transform.Children.Select(c => c.GameObject.RectTransform).OfType<RectTransform>().ToList();
        var total = children.Sum(r => r.SizeDelta.X) + Spacing * Math.Max(0, children.Count - 1);
        // With a width of 400, spacing 10 and two children 100 wide, the total is 210, x starts at
        // 95 and the centres land at 145 and 255.
        var x = Centred ? (Kavro.Platform.UI.UiLayout.CanvasRect(GameObject.RectTransform!).Width - total) / 2 : Padding;
        foreach (var r in children)
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, Centred ? 0 : 0.5f);
            r.Pivot = new Vector2(0.5f, Centred ? 0 : 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2, Centred ? 24 : 0);
            x += r.SizeDelta.X + Spacing;
        }
    }
}

public sealed class HolderModels(Engine engine) : IPointerHitTester, IScreenLocator
{
    public int Priority => 50;

    /// <summary>
    /// Where rectangles overlap, the last match in the scene's search order wins; null means no
    /// model is under the point.
    /// </summary>
    public GameObject? HitTest(Vector2 screenPoint) =>
        engine.Scenes.FindGameObjectsWithTag(MainScreen.UIManager.PlayerTag)
            .LastOrDefault(m => ScreenRectOf(m) is { } r && r.Contains(screenPoint));

    /// <summary>
    /// Gives null for an object without the player tag, without a RectTransform parent, or with a
    /// holder on no canvas.
    /// </summary>
    public RectF? ScreenRectOf(GameObject target) =>
        target.Tag == MainScreen.UIManager.PlayerTag && target.Transform.Parent?.GameObject.RectTransform is { } holder && UiLayout.CanvasOf(holder.GameObject) != null
            ? UiLayout.ScreenRect(holder)
            : null;

    public static void Register(Engine engine)
    {
        var models = new HolderModels(engine);
        engine.Input.AddHitTester(models);
        // Reuses locators that are already registered, so adding this one does not drop them.
        var locators = engine.Services.Find<ScreenLocators>() ?? new ScreenLocators();
        locators.Add(models);
        engine.Services.Set(locators);
    }
}
