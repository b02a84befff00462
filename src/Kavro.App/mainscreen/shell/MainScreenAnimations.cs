using Kavro.App.Widgets;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The animators of the main screen's panels: panels fade and slide in ("ScreenAnim"),
/// out ("hideScreenAnim", ending in the panel's hand-off) and the Store rises over the screen
/// ("StoreAnim"); the popup above a line-up model closes with "hidPopUp".
/// </summary>
public static class MainScreenAnimations
{
    public const string IdleState = "Idle";
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.22f;

    private static readonly FloatAccessor Alpha = UiAnimatedFloats.CanvasAlpha;
    private static readonly FloatAccessor OffsetX = UiAnimatedFloats.AnchoredX;
    private static readonly FloatAccessor OffsetY = UiAnimatedFloats.AnchoredY;

    private static readonly AnimatorController PanelController = BuildPanelController(withStore: false);
    private static readonly AnimatorController StoreController = BuildPanelController(withStore: true);

    /// <summary>Makes a full-screen panel switchable: its animator and its hand-off hook.</summary>
    public static void Panel(GameObject panel, bool isStore = false)
    {
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent(new Animator { Controller = isStore ? StoreController : PanelController });
        panel.AddComponent<UIPanel>();
    }

    /// <summary>The small popup above a line-up model, which hides with "hidPopUp".</summary>
    public static void CharacterPopup(GameObject popup) => PopupAnimations.Popup(popup, "", UIManager.PopupHideState);

    private static AnimatorController BuildPanelController(bool withStore)
    {
        var controller = new AnimatorController(withStore ? "Store" : "Panel");
        var layer = controller.AddLayer("Base");
        layer.AddState(IdleState);
        layer.DefaultState = IdleState;
        layer.AddState(UIManager.ShowState, new AnimationClip(UIManager.ShowState)
            .AnimateFloat("", Alpha, PopupAnimations.Ease(0f, 1f, ShowSeconds))
            .AnimateFloat("", OffsetX, PopupAnimations.Ease(90f, 0f, ShowSeconds)));
        layer.AddState(UIManager.HideState, new AnimationClip(UIManager.HideState)
            .AnimateFloat("", Alpha, PopupAnimations.Ease(1f, 0f, HideSeconds))
            .AnimateFloat("", OffsetX, PopupAnimations.Ease(0f, -90f, HideSeconds))
            .AddEvent(HideSeconds, nameof(UIPanel.hidePanle)));
        if (withStore)
            layer.AddState(UIManager.StoreState, new AnimationClip(UIManager.StoreState)
                .AnimateFloat("", Alpha, PopupAnimations.Ease(0f, 1f, ShowSeconds))
                .AnimateFloat("", OffsetY, PopupAnimations.Ease(-160f, 0f, ShowSeconds)));
        return controller;
    }
}
