using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// The animators of the dialogs: a popup pops open ("openPopup") and closes with a state that ends in
/// its own deactivation; <see cref="Ease"/> is the curve every screen animation follows.
/// </summary>
public static class PopupAnimations
{
    public const string OpenPopupState = "openPopup";
    public const float PopupCloseSeconds = 0.18f;

    private static readonly FloatAccessor Alpha = UiAnimatedFloats.CanvasAlpha;

    /// <summary>
    /// A dialog with a dimmed backdrop: the card at <paramref name="cardPath"/> pops in, and out over
    /// <paramref name="closeSeconds"/>; with none its closing state ends on the next frame.
    /// </summary>
    public static void Popup(GameObject popup, string cardPath, string closeState = PopupDialogScript.CloseState,
        float closeSeconds = PopupCloseSeconds)
    {
        popup.AddComponent<CanvasGroup>();
        popup.AddComponent(new Animator { Controller = Controller(cardPath, closeState, closeSeconds) });
        popup.AddComponent<PopupDialogScript>();
    }

    private static AnimatorController Controller(string cardPath, string closeState, float closeSeconds)
    {
        var controller = new AnimatorController("Popup");
        var layer = controller.AddLayer("Base");
        layer.AddState(OpenPopupState, new AnimationClip(OpenPopupState)
            .AnimateFloat("", Alpha, Ease(0f, 1f, 0.16f))
            .AnimateScale(cardPath, Pop(0.82f, 1.04f, 0.26f)));
        layer.DefaultState = OpenPopupState;
        var close = new AnimationClip(closeState).AddEvent(closeSeconds, nameof(PopupDialogScript.onClosePupup));
        if (closeSeconds > 0)
            close.AnimateFloat("", Alpha, Ease(1f, 0f, closeSeconds))
                .AnimateScale(cardPath, new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(closeSeconds, new Vector3(0.9f)));
        layer.AddState(closeState, close);
        return controller;
    }

    /// <summary>Keys that follow an ease-out from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Keyframe<float>[] Ease(float from, float to, float seconds) =>
        [.. Enumerable.Range(0, 7).Select(i => i / 6f).Select(f => new Keyframe<float>(f * seconds, from + (to - from) * (1 - (1 - f) * (1 - f) * (1 - f))))];

    /// <summary>A scale that grows past one and settles.</summary>
    private static Keyframe<Vector3>[] Pop(float start, float peak, float seconds) =>
    [
        new(0, new Vector3(start)),
        new(seconds * 0.65f, new Vector3(peak)),
        new(seconds, Vector3.One),
    ];
}
