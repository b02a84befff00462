using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The roster's resource templates: a strip tile and a line-up holder, each showing a character
/// body "PlayerModel" standing in it, facing the viewer.
/// </summary>
public static class MainScreenTemplates
{
    public static readonly Vector2 StripItemSize = new(108, 118);
    public static readonly Vector2 LineUpItemSize = new(220, 320);
    /// <summary>How far the line-up stands above the stage's lower edge, on its floor.</summary>
    public const float FloorLift = 24f;

    /// <summary>The strip's thumbnails redraw every third frame, which keeps the screen smooth on slow graphics.</summary>
    public const int StripRefreshInterval = 3;

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(CharacterRoster.StripItemTemplate, StripItem);
        resources.RegisterTemplate(CharacterRoster.LineUpItemTemplate, LineUpItem);
    }

    private static void StripItem(GameObject item)
    {
        Size(item, StripItemSize);
        item.AddComponent(new Image { Color = MainScreenStyle.Sky, CornerRadius = 30, RaycastTarget = false });
        Body(item, UIManager.ModelChild, margin: 0.95f, refreshInterval: StripRefreshInterval).AddComponent<bottomCharecterClick>();
    }

    private static void LineUpItem(GameObject item)
    {
        Size(item, LineUpItemSize);
        Body(item, UIManager.ModelChild, margin: 0.72f).AddComponent<AutoRotate>();
    }

    /// <summary>A character body standing in a UI holder that draws it, tagged so the Store can hide it.</summary>
    public static GameObject Body(GameObject holder, string name, float margin, int refreshInterval = 1) => BodyView.Stand(holder, name, margin, refreshInterval);

    private static void Size(GameObject item, Vector2 size)
    {
        var rect = item.RectTransform ?? throw new InvalidOperationException("A roster template needs a rect transform.");
        rect.SizeDelta = size;
    }
}
