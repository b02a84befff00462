using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The animators of the main screen's panels and popups: panels fade and slide in ("ScreenAnim"),
/// out ("hideScreenAnim", ending in the panel's hand-off) and the Store rises over the screen
/// ("StoreAnim"); popups pop open and close with "closePopup", ending in their own deactivation.
/// </summary>
public static class MainScreenAnimations
{
    public const string IdleState = "Idle";
    public const string OpenPopupState = "openPopup";
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.22f;
    public const float PopupCloseSeconds = 0.18f;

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

    /// <summary>A dialog with a dimmed backdrop: the card at <paramref name="cardPath"/> pops in and out.</summary>
    public static void Popup(GameObject popup, string cardPath)
    {
        popup.AddComponent<CanvasGroup>();
        popup.AddComponent(new Animator { Controller = PopupController(cardPath, PopupDialogScript.CloseState) });
        popup.AddComponent<PopupDialogScript>();
    }

    /// <summary>The small popup above a line-up model, which hides with "hidPopUp".</summary>
    public static void CharacterPopup(GameObject popup)
    {
        popup.AddComponent<CanvasGroup>();
        popup.AddComponent(new Animator { Controller = PopupController("", UIManager.PopupHideState) });
        popup.AddComponent<PopupDialogScript>();
    }

    private static AnimatorController BuildPanelController(bool withStore)
    {
        var controller = new AnimatorController(withStore ? "Store" : "Panel");
        var layer = controller.AddLayer("Base");
        layer.AddState(IdleState);
        layer.DefaultState = IdleState;
        layer.AddState(UIManager.ShowState, new AnimationClip(UIManager.ShowState)
            .AnimateFloat("", Alpha, Ease(0f, 1f, ShowSeconds))
            .AnimateFloat("", OffsetX, Ease(90f, 0f, ShowSeconds)));
        layer.AddState(UIManager.HideState, new AnimationClip(UIManager.HideState)
            .AnimateFloat("", Alpha, Ease(1f, 0f, HideSeconds))
            .AnimateFloat("", OffsetX, Ease(0f, -90f, HideSeconds))
            .AddEvent(HideSeconds, nameof(UIPanel.hidePanle)));
        if (withStore)
            layer.AddState(UIManager.StoreState, new AnimationClip(UIManager.StoreState)
                .AnimateFloat("", Alpha, Ease(0f, 1f, ShowSeconds))
                .AnimateFloat("", OffsetY, Ease(-160f, 0f, ShowSeconds)));
        return controller;
    }

    private static AnimatorController PopupController(string cardPath, string closeState)
    {
        var controller = new AnimatorController("Popup");
        var layer = controller.AddLayer("Base");
        layer.AddState(OpenPopupState, new AnimationClip(OpenPopupState)
            .AnimateFloat("", Alpha, Ease(0f, 1f, 0.16f))
            .AnimateScale(cardPath, Pop(0.82f, 1.04f, 0.26f)));
        layer.DefaultState = OpenPopupState;
        layer.AddState(closeState, new AnimationClip(closeState)
            .AnimateFloat("", Alpha, Ease(1f, 0f, PopupCloseSeconds))
            .AnimateScale(cardPath, new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(PopupCloseSeconds, new Vector3(0.9f)))
            .AddEvent(PopupCloseSeconds, nameof(PopupDialogScript.onClosePupup)));
        return controller;
    }

    /// <summary>Keys that follow an ease-out from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Keyframe<float>[] Ease(float from, float to, float seconds) =>
        [.. Enumerable.Range(0, 7).Select(i => i / 6f).Select(f => new Keyframe<float>(f * seconds, from + (to - from) * (1 - (1 - f) * (1 - f) * (1 - f))))];

    /// <summary>A scale that grows past one and settles.</summary>
    private static Keyframe<Vector3>[] Pop(float start, float peak, float seconds) =>
    [
        new(0, new Vector3(start)),
        new(seconds * 0.65f, new Vector3(peak)),
        new(seconds, Vector3.One),
    ];
}
