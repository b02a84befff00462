using Kavro.Platform.Input;

namespace Kavro.App.Tests.Shooting;

/// <summary>The active character bumping an inactive one: only the bumped one reacts, and calms down when the bump ends.</summary>
public sealed class BumpTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 2);

    public void Dispose() => scene.Dispose();

    private string State(int character, int layer) => scene.Controller(character).charectorAnimatior!.GetCurrentStateInfo(layer).Name;

    [Fact]
    public void WalkingIntoAnInactiveCharacter_MakesItStartAndStepBack_ThenCalmDown()
    {
        scene.Director.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1.5f);
        // The second one stands 1.5 to the right (+X), the camera's right: D walks the first one into it.
        scene.Host.Send(InputEvent.Press(Key.D));
        Assert.True(scene.Host.RunUntil(() => State(1, 1) == "difrence", maxSeconds: 6), $"layer 1 plays {State(1, 1)}");
        Assert.Equal("WalkBack", State(1, 0));
        Assert.Same(scene.Character(0).Find(Kavro.App.Data.PlayerModel.HeadBonePath)!.Transform, scene.Controller(1).charectorLookAt);
        Assert.NotEqual("difrence", State(0, 1));

        scene.Host.Send(InputEvent.Release(Key.D));
        scene.Host.Send(InputEvent.Press(Key.A));
        Assert.True(scene.Host.RunUntil(() => State(1, 1) != "difrence", maxSeconds: 6), "the bump ended");
        Assert.True(State(1, 1) is "stopdifrence" or "Empty", State(1, 1));
        Assert.Equal("Locomotion", State(1, 0));
    }
}
