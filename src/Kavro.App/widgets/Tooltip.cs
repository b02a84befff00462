using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// Says what a button without words does: resting the pointer on it for a moment shows the text in
/// a small pill below it (above, near the bottom edge), on top of the button's canvas; leaving or
/// pressing the button puts the pill away.
/// </summary>
public sealed class Tooltip : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public const float DelaySeconds = 0.5f;
    public const string ObjectName = "Tooltip";
    private const float FontSize = 22;
    private const float Height = 44;

    public required string Text { get; init; }

    private float? hovered;
    private GameObject? pill;

    public void OnPointerEnter(PointerEventData e) => hovered = 0;

    public void OnPointerExit(PointerEventData e) => Hide();

    public void OnPointerDown(PointerEventData e) => Hide();

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (hovered is not { } since || pill != null) return;
        hovered = since + Engine.Time.UnscaledDeltaTime;
        if (hovered >= DelaySeconds) Show();
    }

    private void Show()
    {
        if (UiLayout.CanvasOf(GameObject) is not { } canvas) return;
        var button = UiLayout.CanvasRect(GameObject.RectTransform!);
        var room = canvas.Rect;
        var width = Text.Length * FontSize * 0.55f + 36;
        var below = button.Min.Y - Height - 8 >= room.Min.Y;
        var x = Math.Clamp(button.Center.X, room.Min.X + width / 2, room.Max.X - width / 2);
        var y = below ? button.Min.Y - 8 - Height / 2 : button.Max.Y + 8 + Height / 2;
        pill = MainScreenWidgets.Card(canvas.GameObject, ObjectName, Vector2.Zero, new Vector2(x, y), new Vector2(width, Height),
            MainScreenStyle.Ink, radius: Height / 2);
        // The pill never takes the pointer from the button under it.
        pill.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        MainScreenWidgets.Label(pill, "Text", Text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, Height), FontSize, MainScreenStyle.White);
    }

    private void Hide()
    {
        hovered = null;
        if (pill != null && !pill.IsDestroyed) Engine.Scenes.Destroy(pill);
        pill = null;
    }
}
