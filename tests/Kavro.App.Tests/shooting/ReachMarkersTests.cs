using System.Numerics;
using Kavro.App.Shooting;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>Markers over what the active character on foot can reach: the test stage's seat stands 2.5 units
/// to the left of the first spawn point (where "Loose", a pickable without a box, lies), its two doors further left,
/// the crate and the phone well behind.</summary>
public sealed class ReachMarkersTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 1);

    public ReachMarkersTests()
    {
        scene.Director.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1f);
    }

    public void Dispose() => scene.Dispose();

    private string[] Marked()
    {
        scene.Host.Step(2);
        var layer = scene.Engine.Scenes.Find("Canvas")!.Find(ReachMarkers.LayerName)!;
        var shown = layer.Transform.Children.Select(c => c.GameObject).Where(m => m.ActiveSelf).ToList();
        var window = new RectF(0, 0, scene.Engine.ScreenWidth, scene.Engine.ScreenHeight);
        Assert.All(shown, m => Assert.True(window.Contains(UiLayout.ScreenRect(m.RectTransform!).Center), m.Name + " is off the screen"));
        return [.. shown.Select(m => m.Name).Order()];
    }

    [Theory]
    [InlineData(0f, 0f, new[] { "Loose", "Seat" })]
    [InlineData(-6f, 1f, new[] { "DoorA" })]
    [InlineData(-7.5f, 1f, new[] { "DoorA", "DoorB" })]
    [InlineData(-3f, -4f, new[] { "Crate" })]
    [InlineData(3f, 5f, new string[0])]
    public void OnlyWhatIsWithinReach_IsMarked(float x, float z, string[] marked)
    {
        var body = scene.Character(0).Transform;
        body.Position = new Vector3(x, 0, z);
        body.Rotation = Quaternion.Identity;
        scene.Host.Advance(0.5f);
        Assert.Equal(marked, Marked());
    }

    [Fact]
    public void WhileDriving_NothingIsMarked()
    {
        Assert.Equal(["Loose", "Seat"], Marked());
        scene.Controller(0).insideCar = true;
        Assert.Empty(Marked());
    }
}
