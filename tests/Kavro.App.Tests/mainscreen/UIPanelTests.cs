/*
 * Plays a clip whose events name four UIPanel methods on an object that holds both the panel and
 * its animator. The events are bound by name, so the log is searched for a missing receiver as
 * well as the panel being checked for inactive.
 */
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Animation;

namespace Kavro.App.Tests.MainScreen;

public sealed class UIPanelTests : IDisposable
{
    private readonly AppHost app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void PanelAnimationEvents_AllFindTheirReceiver_AndTheHideEndsWithThePanelGone()
    {
        var clip = new AnimationClip("hideScreenAnim", 0.4f)
            .AddEvent(0f, nameof(UIPanel.startHidePanle))
            .AddEvent(0.1f, nameof(UIPanel.startShowPanel))
            .AddEvent(0.2f, nameof(UIPanel.showPanel))
            .AddEvent(0.4f, nameof(UIPanel.hidePanle));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("hideScreenAnim", clip);
        var panel = app.Engine.Scenes.Active.Create("Home");
        panel.AddComponent<UIPanel>();
        var animator = panel.AddComponent(new Animator { Controller = controller });
        app.Host.Step();

        animator.Play("hideScreenAnim");
        // Runs 0.2 seconds past the last event at 0.4, so hidePanle has had its turn before the
        // checks.
        app.Host.Advance(0.6f);

        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(app.Engine.Log.Recent, l => l.Contains("has no receiver"));
    }
}
