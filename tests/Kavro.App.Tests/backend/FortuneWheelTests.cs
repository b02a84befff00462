/*
 * Spins the fortune wheel on a headless host and checks where it stops, what it awards and what it
 * says. The nested Wheel builds a small scene, collects awards in a list and advances the host's
 * time past the end of a spin. The sector table is compared with the server's own credits too, so
 * that the wheel cannot show one prize while the server pays another.
 */
using Kavro.App.Backend;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Backend;

public class FortuneWheelTests
{
    /// <summary>
    /// A wired-up wheel: the circle, label and award callback are set before the host's first step,
    /// and each test makes its own so that no angle or award carries over.
    /// </summary>
    private sealed class Wheel
    {
        public HeadlessHost Host { get; } = new();
        public FortuneWheelManager Manager { get; }
        public GameObject Circle { get; }
        public List<int> Awards { get; } = [];

        public Wheel()
        {
            var scene = Host.Engine.Scenes.Active;
            Circle = scene.Create("Circle");
            Manager = scene.Create("FortuneWheel").AddComponent<FortuneWheelManager>();
            Manager.Circle = Circle;
            Manager.ResultLabel = scene.Create("Result").AddComponent<Kavro.Platform.UI.Text>();
            Manager.Award = Awards.Add;
            Host.Step();
        }

        public void Spin(int sector)
        {
            Manager.TurnWheel(sector);
            // The extra 0.2 seconds carry the host past the end of the turn, so the final angle
            // and the award are in place.
            Host.Advance(FortuneWheelManager.SpinSeconds + 0.2f);
        }
    }

    /// <summary>
    /// The stop is five whole turns plus 45 degrees for each sector up to and including the chosen
    /// one, turning negative. Sector 2 gives -(1800 + 3 * 45) = -1935, which without its whole
    /// turns is -135. Sector 7 gives -2160, exactly six turns, so it reduces to 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1845, -45, 3, "+3 credits")]
    [InlineData(1, -1890, -90, 1, "+1 credit")]
    [InlineData(2, -1935, -135, 2, "+2 credits")]
    [InlineData(3, -1980, -180, 3, "+3 credits")]
    [InlineData(4, -2025, -225, 0, "Nothing this time")]
    [InlineData(5, -2070, -270, 2, "+2 credits")]
    [InlineData(6, -2115, -315, 1, "+1 credit")]
    [InlineData(7, -2160, 0, 2, "+2 credits")]
    public void A_Spin_StopsOnItsSector_AndAwardsWhatTheSectorShows_WhichIsWhatTheServersTicketPays(int sector, float stop, float reduced, int award, string said)
    {
        Assert.Equal(award, Kavro.Server.Storage.AdvertStore.WheelSectorCredits[sector]);
        var wheel = new Wheel();
        wheel.Spin(sector);

        Assert.False(wheel.Manager.IsSpinning);
        Assert.Equal(stop, wheel.Manager.Angle, 3);
        // The transform may give the same direction as another number of degrees, so only the
        // difference without whole turns is compared.
        Assert.Equal(0, Turns.Apart(stop, wheel.Circle.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(reduced, wheel.Manager.StartAngle, 3);
        // A sector worth 0 must not call Award at all, not even with a zero.
        Assert.Equal(award == 0 ? [] : [award], wheel.Awards);
        Assert.Equal(award == 0 ? FortuneWheelManager.NoAward : $"{award}", wheel.Manager.AwardOfSector(sector));
        // The wheel says its result, and nothing of it while the next spin turns.
        Assert.Equal(said, wheel.Manager.ResultLabel!.text);
        wheel.Manager.TurnWheel(sector);
        Assert.Equal("", wheel.Manager.ResultLabel.text);
    }

    [Fact]
    public void A_Second_Spin_StartsWhereTheFirstStopped()
    {
        var wheel = new Wheel();
        wheel.Spin(0);
        wheel.Manager.TurnWheel(1);
        wheel.Host.Step();
        // One step into the second spin the angle is still close to -45, the reduced form of the
        // first stop at -1845.
        Assert.InRange(wheel.Manager.Angle, -46f, -44f);
        wheel.Host.Advance(FortuneWheelManager.SpinSeconds + 0.2f);
        // The stop depends on the sector alone: sector 1 ends at -1890 whether the wheel began at
        // 0 or at -45.
        Assert.Equal(-1890, wheel.Manager.Angle, 3);
        Assert.Equal([3, 1], wheel.Awards);
    }

    /// <summary>
    /// The remainder keeps the sign of a - b, so 540 is added to make it positive before the second
    /// remainder. For 350 and 10: 340 + 540 = 880, which leaves 160, and 160 - 180 = -20, so they
    /// are 20 apart.
    /// </summary>
    private static class Turns
    {
        /// <summary>How far apart two angles are, in degrees, whole turns left out.</summary>
        public static float Apart(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);
    }

    /// <summary>
    /// The curve is 6s^5 - 15s^4 + 10s^3. At 0.25 that is 0.005859375 - 0.05859375 + 0.15625 =
    /// 0.103515625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.103515625f)]
    public void TheEasedFraction_FollowsSmootherstep(float s, float expected) =>
        Assert.Equal(expected, FortuneWheelManager.Eased(s), 5);

    [Fact]
    public void NoAward_ArrivesBeforeTheFourSecondsAreUp()
    {
        var wheel = new Wheel();
        wheel.Manager.TurnWheel(0);
        // Stops shortly before the end, where the eased wheel hardly moves any more but the award
        // must still be held back.
        wheel.Host.Advance(3.8f);
        Assert.True(wheel.Manager.IsSpinning);
        Assert.Empty(wheel.Awards);
    }
}
