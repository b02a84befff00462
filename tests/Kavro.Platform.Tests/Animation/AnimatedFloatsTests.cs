/*
 * Plays a half-second clip on a UI panel and checks the canvas alpha and the anchored position.
 * One step of 0.25 s lands halfway, so alpha is 0.5 and y is -100.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Animation;

public class AnimatedFloatsTests
{
    [Fact]
    public void PanelClip_FadesAndSlidesTheRect()
    {
        var clip = new AnimationClip("ScreenAnim", 0.5f)
            .AnimateFloat("", UiAnimatedFloats.CanvasAlpha, new(0, 0), new(0.5f, 1))
            .AnimateFloat("", UiAnimatedFloats.AnchoredY, new(0, -200), new(0.5f, 0));
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("ScreenAnim", clip);
        var host = new Kavro.Platform.Host.HeadlessHost();
        var panel = host.Engine.Scenes.Active.Create("Store", rect: true);
        panel.RectTransform!.AnchoredPosition = new Vector2(30, 0);
        panel.AddComponent<Animator>().Controller = controller;
        host.Step(1, 0.25f);

        Assert.Equal(0.5f, panel.GetComponent<Kavro.Platform.UI.CanvasGroup>()!.Alpha, 3);
        // X keeps the 30 set before playback, because the clip animates only y.
        Assert.Equal(new Vector2(30, -100), panel.RectTransform.AnchoredPosition);
    }
}
