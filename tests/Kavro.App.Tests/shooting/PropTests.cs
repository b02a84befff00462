/*
 * Checks behaviour that runs from frame updates, contacts, clicks or a key: the phone's ring and
 * blinking display, the slap on a character, the rotator and the sit sample. The tests place
 * characters or build small objects, advance the scene's time, and then read the audio source,
 * renderer, animator or transform. The phone tests hold one character still while another moves,
 * so that a change has a single cause. Each case gets its own two-character scene.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Shooting;
using Kavro.Platform.Animation;
using Kavro.Platform.Audio;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

/// <summary>The props that live by themselves: the ringing phone, the slap and the spinning part.</summary>
public sealed class PropTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 2);

    public PropTests() => scene.Director.enableorDisableTimelineAnimation(false);

    public void Dispose() => scene.Dispose();

    private GameObject PhoneObject => scene.Director.currentEnvirment!.Find("PickTarget/Phone")!;
    private AudioSource Ring => PhoneObject.Find("Display")!.GetComponent<AudioSource>()!;
    private MeshRenderer Display => PhoneObject.Find("Display")!.GetComponent<MeshRenderer>()!;

    /// <summary>Puts the active character at a distance from the phone, along X, and lets a few frames run.</summary>
    private void StandAway(float distance)
    {
        // Uses the phone's own height too, so the whole separation lies along X and equals the
        // distance asked for. The cases at 4.9 and 5 units depend on that.
        var phone = PhoneObject.Transform.Position;
        scene.Character(0).Transform.Position = new Vector3(phone.X - distance, phone.Y, phone.Z);
        scene.Host.Step(3);
    }

    /// <summary>
    /// The limit itself is outside: 4.9 units rings and 5 does not. Each case first stands at 2
    /// units with the ring playing, so silence afterwards means it was stopped and not that it
    /// never began.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(8f, false)]
    public void ThePhone_RingsOnlyWithinFiveUnitsOfTheActiveCharacter(float distance, bool rings)
    {
        StandAway(2f);
        Assert.True(Ring.isPlaying);
        Assert.True(Ring.loop);
        StandAway(distance);
        Assert.Equal(rings, Ring.isPlaying);
    }

    /// <summary>
    /// The display follows the clock's position within each half second: at 3.1 seconds the phase
    /// is 0.1 and it is off, at 3.4 it is 0.4 and on. On for 0.3 of 0.5 seconds is a share of 0.6,
    /// hence the range from 0.55 to 0.65.
    /// </summary>
    [Fact]
    public void TheDisplay_IsOffTwoTenthsAndOnThreeTenthsOfEveryHalfSecond()
    {
        StandAway(3f);
        var (on, off) = (0, 0);
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Host.Step();
            var phase = scene.Engine.Time.Time % 0.5f;
            // The frame's time decides; right at the edges the rounding of the clock may go either way.
            if (MathF.Abs(phase - 0.2f) < 1e-3f || phase < 1e-3f || phase > 0.5f - 1e-3f) continue;
            Assert.Equal(phase >= 0.2f, Display.Enabled);
            if (Display.Enabled) on++;
            else off++;
        }
        Assert.InRange(on / (float)(on + off), 0.55f, 0.65f);
    }

    /// <summary>
    /// Character 0 stays 3 units away throughout, within ringing distance, so only the other
    /// character's touch can explain the silence, and the ring returns once that touch ends.
    /// </summary>
    [Fact]
    public void ACharacterTouchingThePhone_StopsTheRing_WhileItKeepsBlinking_LetGoItRingsAgain()
    {
        StandAway(3f);
        Assert.True(Ring.isPlaying);
        // The second character walks into it: any character's touch stops the ring.
        var phone = PhoneObject.Transform.Position;
        scene.Character(1).Transform.Position = new Vector3(phone.X + 0.4f, 0, phone.Z);
        scene.Host.Step(3);
        Assert.True(PhoneObject.GetComponent<Phone>()!.isTouchToPlayer);
        Assert.False(Ring.isPlaying);
        // Must end up holding both true and false, which shows that the display kept switching
        // while the ring was silent.
        var seen = new HashSet<bool>();
        for (var frame = 0; frame < 40; frame++)
        {
            scene.Host.Step();
            seen.Add(Display.Enabled);
            Assert.False(Ring.isPlaying);
        }
        Assert.Equal(2, seen.Count);

        scene.Character(1).Transform.Position = new Vector3(phone.X + 3f, 0, phone.Z);
        scene.Host.Step(3);
        Assert.False(PhoneObject.GetComponent<Phone>()!.isTouchToPlayer);
        Assert.True(Ring.isPlaying);
    }

    /// <summary>
    /// The voice watched is that of character 0, while character 1 is the one slapped. It goes off
    /// with the hit and must be on again half a second later.
    /// </summary>
    [Fact]
    public void TappingACharacter_PlaysSlapOnIt_AndTheHitSoundWithItsOwnVoiceOffForTheClip()
    {
        var target = scene.Controller(1);
        var head = scene.Character(0).Find("Head")!.GetComponent<AudioSource>()!;
        // Left of the first one, clear of the camera stick in the lower right.
        scene.Character(1).Transform.Position = new Vector3(-1.2f, 0, 0.5f);
        scene.Host.Advance(1f);
        Tap(scene.Character(1));
        Assert.Equal("slap", target.charectorAnimatior!.GetCurrentStateInfo(0).Name);
        Assert.False(head.Enabled);
        scene.Host.Advance(0.5f);
        Assert.True(head.Enabled);

        // Further than 10 units from the camera the slap does not reach.
        target.charectorAnimatior.Play("Locomotion", 0);
        scene.Character(1).Transform.Position = new Vector3(-5, 0, 8);
        scene.Host.Advance(0.2f);
        // The distance counts from the camera, not from character 0, so it is measured here; over
        // 12 leaves a clear margin beyond the limit of 10.
        Assert.True(Vector3.Distance(scene.Controller(0).mainCamera!.Transform.Position, scene.Character(1).Transform.Position) > 12);
        Tap(scene.Character(1));
        Assert.NotEqual("slap", target.charectorAnimatior.GetCurrentStateInfo(0).Name);
        Assert.True(head.Enabled);
    }

    /// <summary>A click on the middle of a character's body as the main camera shows it.</summary>
    private void Tap(GameObject character)
    {
        // Projects a point 0.7 units above the character's origin into window coordinates. The hit
        // test then proves that the click lands on this character, so when no slap follows,
        // distance is the reason and not a missed click.
        var camera = scene.Controller(0).mainCamera!;
        var at = ScreenProjection.Of(camera, scene.Engine.ScreenWidth, scene.Engine.ScreenHeight).ToScreen(character.Transform.Position + new Vector3(0, 0.7f, 0));
        Assert.NotNull(at);
        Assert.Same(character, scene.Engine.Input.HitTest(at!.Value));
        scene.Host.Click(at!.Value);
    }

    [Fact]
    public void ClickingTheSlapTargetOnTheHead_PlaysSlapOnItsCharacter()
    {
        // The click goes straight to the component, without a hit test, after checking that it is
        // tied to the animator of the character whose head it sits on.
        var face = scene.Character(1).Find("Head/SlapTarget")!.GetComponent<HitRecation>()!;
        Assert.Same(scene.Controller(1).charectorAnimatior, face.animator);
        face.OnPointerClick(new PointerEventData());
        Assert.Equal("slap", scene.Controller(1).charectorAnimatior!.GetCurrentStateInfo(0).Name);
        Assert.Contains("slappped", scene.Engine.Log.Recent.Last(l => l.Contains("slapp")));
    }

    /// <summary>
    /// The object is tipped over first to tell its own axes from the world's. A 45 degree turn
    /// about the world's Y would move its Up by about 0.77, far over the 0.001 allowed.
    /// </summary>
    [Fact]
    public void ARotator_TurnsItsObjectAboutItsOwnAxesByItsSpeedsPerSecond()
    {
        var fan = scene.Engine.Scenes.Active.Create("Fan");
        fan.Transform.Rotation = EulerMath.FromEuler(new Vector3(90, 0, 0));
        fan.AddComponent(new Rotator { ySpeed = 45 });
        scene.Host.Advance(1f);
        // Its own up axis is the world's -Z after tipping it over: it keeps pointing there while it spins about it.
        Assert.True(Vector3.Distance(fan.Transform.Up, Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(new Vector3(90, 0, 0)))) < 1e-3f);
        // The angle between Forward now and before the spin: 45 degrees per second for one second
        // gives a dot product near 0.707. The clamp keeps rounding from pushing it past 1, where
        // Acos returns NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(fan.Transform.Forward, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(90, 0, 0)))), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, 44f, 46f);
    }

    /// <summary>
    /// A third of the 2 second Sit clip is about 0.67 seconds, and the two waits after the key
    /// press add up to 0.7, so the root must have just arrived at the mark. The second without a
    /// key before it shows that nothing moves until the jump.
    /// </summary>
    [Fact]
    public void TheSitSample_HoldingJumpSits_AndTheRootArrivesAtTheMarkBetweenATwentyAndAThirdOfTheSit()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", new AnimationClip("Idle", 1f));
        layer.AddState("Sit", new AnimationClip("Sit", 2f));
        controller.AddBool("Jump");
        var sitter = scene.Engine.Scenes.Active.Create("Sitter");
        var animator = sitter.AddComponent(new Animator { Controller = controller });
        var mark = scene.Engine.Scenes.Active.Create("Mark").Transform;
        mark.Position = new Vector3(2, 0, 1);
        sitter.AddComponent(new TargetMatching { RightHand = mark });

        scene.Host.Advance(1f);
        Assert.Equal(Vector3.Zero, sitter.Transform.Position);
        scene.Host.Send(InputEvent.Press(Key.Space));
        scene.Host.Advance(0.3f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Sit"));
        scene.Host.Send(InputEvent.Release(Key.Space));
        scene.Host.Advance(0.4f);
        // Sitting clears it again, so it does not carry on into whatever follows.
        Assert.False(animator.GetBool("Jump"));
        Assert.True(Vector3.Distance(mark.Position, sitter.Transform.Position) < 1e-3f, sitter.Transform.Position.ToString());
    }
}
