/*
 * Runs a dressed character body in a headless app and checks its animation states by reading bone
 * transforms after stepping the clock. DressedBody builds the body and binds it to a CharectorObj
 * record; the tests then call Play on the record and advance app.Host, since a pose changes only
 * as frames run. ArmLift and BoneRotations turn the resulting pose into numbers that can be
 * compared. The app host is a field disposed after each test, as xUnit creates a new instance of
 * the class per test.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Art;

public sealed class BodyAnimationTests : IDisposable
{
    private const string RightArm = "Armature/Bone/Bone.020/Bone.003/Bone.004";
    private readonly AppHost app = new();

    public void Dispose() => app.Dispose();

    private (CharectorObj Record, Kavro.Platform.SceneGraph.GameObject Body) DressedBody()
    {
        var root = app.Engine.Scenes.Active.Create("Holder");
        var body = app.Engine.Resources.Instantiate(PlayerModel.TemplatePath, root.Transform);
        var record = new CharectorObj("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null, "CHR", 1, "normal",
            Color.White, Color.Black, Color.White, Color.Black, Color.Black, Color.Black, 1, null);
        // Binding comes last because getAnimator and Play on the record act on the body given
        // here.
        record.setGameObject(body, null);
        return (record, body);
    }

    private static float ArmLift(Kavro.Platform.SceneGraph.GameObject body)
    {
        // How far the arm points up from hanging straight down, in degrees.
        var down = Vector3.Transform(-Vector3.UnitY, body.Find(RightArm)!.Transform.LocalRotation);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN, hence the clamp. A hanging arm gives a dot of 1 and 0 degrees, a level one 0 and 90
        // degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1, 1)) * 180 / MathF.PI;
    }

    [Fact]
    public void Hi_RaisesTheRightArm_ThenTheBodyReturnsToIdle()
    {
        var (record, body) = DressedBody();
        Assert.Same(body.GetComponent<Kavro.Platform.Animation.Animator>(), record.getAnimator());
        app.Host.Step(2);
        Assert.True(ArmLift(body) < 20);

        record.Play(BodyAnimations.Hi);
        app.Host.Advance(0.8f);
        Assert.True(record.getAnimator()!.GetCurrentStateInfo(0).IsName(BodyAnimations.Hi));
        Assert.True(ArmLift(body) > 90, $"arm lift {ArmLift(body)}");

        app.Host.Advance(2f);
        Assert.True(record.getAnimator()!.GetCurrentStateInfo(0).IsName(BodyAnimations.Idle));
        Assert.True(ArmLift(body) < 20);
    }

    [Fact]
    public void EveryState_KeepsTheHipsAtLeastAtTheirRestHeight_SoTheFeetStayOnTheFloor()
    {
        var (record, body) = DressedBody();
        var hips = body.Find("Armature/Bone")!.Transform;
        var rest = BodyRig.RestPosition(BodyRig.Hips).Y;
        foreach (var state in new[] { BodyAnimations.Idle, BodyAnimations.Hi }.Concat((List<string>)CharectorAsset.loadUIAssets()["Animations"]))
        {
            record.Play(state);
            for (var i = 0; i < 30; i++)
            {
                // Thirty steps of 0.05 s sample 1.5 s of each state, checking the hips after every
                // step so that a brief dip is caught too.
                app.Host.Step(1, 0.05f);
                Assert.True(hips.LocalPosition.Y >= rest - 1e-4f, $"{state}: hips at {hips.LocalPosition.Y}");
            }
        }
    }

    [Fact]
    public void EveryCatalogueAnimation_IsAStateThatMovesTheBody()
    {
        var (record, body) = DressedBody();
        app.Host.Step(2);
        var animator = record.getAnimator()!;
        foreach (var name in (List<string>)CharectorAsset.loadUIAssets()["Animations"])
        {
            Assert.True(animator.HasState(0, name), name);
            // Going back to idle first gives every name the same kind of starting pose to be
            // compared with.
            record.Play(BodyAnimations.Idle);
            app.Host.Step(2);
            var pose = body.Transform.BoneRotations();
            record.Play(name);
            app.Host.Advance(0.5f);
            // The dot of two unit quaternions is the cosine of half the angle between them, so
            // 0.995 asks for one bone turned by roughly 11 degrees or more.
            Assert.True(body.Transform.BoneRotations().Zip(pose).Any(p => Quaternion.Dot(p.First, p.Second) < 0.995f),
                $"{name} does not move any bone");
        }
    }
}

internal static class PoseExtensions
{
    /// <summary>
    /// Walks parent before children in child order, so two lists taken from an unchanged hierarchy
    /// line up bone by bone when zipped.
    /// </summary>
    public static List<Quaternion> BoneRotations(this Kavro.Platform.SceneGraph.Transform t)
    {
        var list = new List<Quaternion> { t.LocalRotation };
        foreach (var c in t.Children) list.AddRange(c.BoneRotations());
        return list;
    }
}
