using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The shooting scene's templates: a strip holder with its small character, and a sound tile.</summary>
public static class ShootingTemplates
{
    public static readonly Vector2 HolderSize = new(80, 96);
    public const float StripSpacing = 6f;
    private const float StripMargin = 10f;
    /// <summary>The strip's card at its widest, between the sticks.</summary>
    public const float StripMaxWidth = 860f;
    public static readonly Vector2 SoundTileSize = new(250, 64);
    /// <summary>The strip's small characters only breathe: five pictures a second keep up to ten of them cheap beside the scene.</summary>
    public const int StripRefreshInterval = 12;

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(CharacterLineup.StripHolderTemplate, Holder);
        resources.RegisterTemplate(ScenePanels.SoundTileTemplate, SoundTile);
    }

    /// <summary>The width of the strip's card round so many holders.</summary>
    public static float StripWidth(int holders) =>
        Math.Min(StripMaxWidth, holders * HolderSize.X + Math.Max(0, holders - 1) * StripSpacing + 2 * StripMargin);

    /// <summary>The small character stands in the holder's picture; "Image" is the name plate under it,
    /// white for the active character and grey for the others.</summary>
    private static void Holder(GameObject holder)
    {
        holder.RectTransform!.SizeDelta = HolderSize;
        var model = BodyView.Stand(holder, "PlayerModel", margin: 0.9f, refreshInterval: StripRefreshInterval);
        model.AddComponent<PlayModelClicker>();
        var view = holder.GetComponent<ModelView>()!;
        view.Background = MainScreenStyle.Sky;
        view.Light = DayNight.Interface;
        MainScreenWidgets.Rect(holder, "Image", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(HolderSize.X, 24))
            .AddComponent(new Image { Color = PlayModelClicker.Selected, CornerRadius = 12, RaycastTarget = false });
        MainScreenWidgets.Label(holder, "Text", "", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(HolderSize.X, 24), 17, MainScreenStyle.Ink, MainScreenStyle.Bold);
    }

    private static void SoundTile(GameObject tile)
    {
        tile.RectTransform!.SizeDelta = SoundTileSize;
        UiBuilder.Panel(tile, "ImageBg").AddComponent(new Image { CornerRadius = 20 });
        var face = UiBuilder.Panel(tile, "Image");
        face.RectTransform!.Stretch(4);
        face.AddComponent(new Image { CornerRadius = 16, RaycastTarget = false });
        // The sound's picture on the left, "SOUND-n" beside it.
        MainScreenWidgets.Rect(tile, "Picture", new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(SoundPicture.Width * 0.75f, SoundPicture.Height * 0.75f))
            .AddComponent(new Image { Color = MainScreenStyle.White, RaycastTarget = false, PreserveAspect = true });
        MainScreenWidgets.Label(tile, "Text", "", new Vector2(1, 0.5f), new Vector2(-SoundTileSize.X * 0.3f, 0), new Vector2(SoundTileSize.X * 0.6f, SoundTileSize.Y), 20,
            MainScreenStyle.White, MainScreenStyle.Bold);
        tile.AddComponent<Toggle>();
    }
}
