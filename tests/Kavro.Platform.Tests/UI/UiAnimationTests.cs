/*
 * Drives a headless interface scene through simulated time and checks what an animator clip and
 * the tween engine leave behind. One test plays a closing clip whose last event calls back into a
 * component on the same object; the other starts tweens on one rectangle while an earlier one
 * still runs. Nothing moves until the host is stepped or advanced, so values are read only after
 * those calls.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class UiAnimationTests
{
    private readonly UiScene ui = new();

    private sealed class Popup : Component
    {
        public int Closed { get; private set; }
        /// <summary>
        /// Reached by name: the clip's event carries this method's name as text, so the signature
        /// must stay one the animator can call without arguments.
        /// </summary>
        public void onClose()
        {
            Closed++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void ClosePopupState_FadesAndSlides_ThenItsEndEventDeactivatesThePopup()
    {
        var popup = ui.Box("SaveSettingPopup", Vector2.Zero, new Vector2(400, 300));
        var group = popup.AddComponent<CanvasGroup>();
        var receiver = popup.AddComponent<Popup>();
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("closePopup", new AnimationClip("closePopup", 0.3f)
            .AnimateFloat("", UiAnimatedFloats.CanvasAlpha, new Keyframe<float>(0, 1), new Keyframe<float>(0.3f, 0))
            .AnimateFloat("", UiAnimatedFloats.AnchoredY, new Keyframe<float>(0, 0), new Keyframe<float>(0.3f, -80))
            .AddEvent(0.3f, nameof(Popup.onClose)));
        var animator = popup.AddComponent(new Animator { Controller = controller });
        ui.Host.Step();
        animator.Play("closePopup");
        ui.Host.Advance(0.15f);
        // Halfway through the 0.3 s clip alpha should be near 0.5; the wide range leaves room for
        // frame steps.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.True(popup.ActiveSelf);
        ui.Host.Advance(0.3f);
        // Time now stands at 0.45 s, past the event at 0.3 s, which must fire once and not repeat.
        Assert.Equal(1, receiver.Closed);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(-80, popup.RectTransform!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Tweens_EaseOutExponentially_AndANewOneReplacesTheRunningOne()
    {
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(100, 100));
        var rect = panel.RectTransform!;
        ui.Engine.Tweens.AnchoredPosition(rect, new Vector2(0, 100), 1f);
        ui.Host.Advance(0.5f);
        Assert.Equal(100 * Easing.ExpoOut(0.5f), rect.AnchoredPosition.Y, 0.5);

        var done = false;
        ui.Engine.Tweens.AnchoredPosition(rect, new Vector2(300, 0), 0.2f).Completed += () => done = true;
        ui.Host.Step();
        // The first tween had half its second left, so a count of 1 shows it was dropped, not left
        // to fight over the position.
        Assert.Equal(1, ui.Engine.Tweens.Count);
        ui.Host.Advance(1f);
        Assert.True(done);
        Assert.Equal(new Vector2(300, 0), rect.AnchoredPosition);

        var group = panel.AddComponent(new CanvasGroup { Alpha = 0 });
        ui.Engine.Tweens.Alpha(group, 1, 0.2f);
        ui.Engine.Tweens.Scale(panel.Transform, new Vector3(1.2f), 0.2f);
        ui.Host.Advance(0.3f);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(new Vector3(1.2f), panel.Transform.LocalScale);
    }
}
