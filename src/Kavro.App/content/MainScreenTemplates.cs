using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Content;

/// <summary>
/// The roster's resource templates: a strip tile and a line-up holder, each with a character body
/// "PlayerModel" standing in it, facing the viewer.
/// </summary>
public static class MainScreenTemplates
{
    public static readonly Vector2 StripItemSize = new(108, 118);
    public static readonly Vector2 LineUpItemSize = new(190, 330);

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(UIManager.StripItemTemplate, StripItem);
        resources.RegisterTemplate(UIManager.LineUpItemTemplate, LineUpItem);
    }

    private static void StripItem(GameObject item)
    {
        Size(item, StripItemSize);
        var tile = UiBuilder.Panel(item, "Tile");
        tile.AddComponent(new Image { Color = MainScreenStyle.Sky, CornerRadius = 30, RaycastTarget = false });
        Body(item, UIManager.ModelChild).AddComponent<bottomCharecterClick>();
    }

    private static void LineUpItem(GameObject item)
    {
        Size(item, LineUpItemSize);
        Body(item, UIManager.ModelChild).AddComponent<AutoRotate>();
    }

    /// <summary>A character body standing in a UI holder, tagged so the Store can hide it.</summary>
    public static GameObject Body(GameObject holder, string name)
    {
        var body = holder.Engine.Resources.Instantiate(PlayerModel.TemplatePath, holder.Transform);
        body.Name = name;
        body.Tag = UIManager.PlayerTag;
        body.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        return body;
    }

    private static void Size(GameObject item, Vector2 size)
    {
        var rect = item.RectTransform ?? throw new InvalidOperationException("A roster template needs a rect transform.");
        rect.SizeDelta = size;
    }
}
