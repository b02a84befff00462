/*
 * Checks that a clip can drive a mesh renderer's blend shape weight, and that a target added after
 * the animator has bound is reached only after Rebind().
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Animation;

public class BlendShapeWeightTests
{
    private static Mesh Head()
    {
        // One vertex is enough, as each shape needs one delta per vertex and only weights are
        // read.
        var data = new MeshData();
        data.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        return new Mesh("Head", [new SubMesh(data)],
            [new BlendShape("mouthLarge", [[Vector3.UnitY]]), new BlendShape("smile", [[Vector3.UnitX]])]);
    }

    [Fact]
    public void Clip_AnimatesTheRenderersWeight_OnceRebound()
    {
        var clip = new AnimationClip("talk", 1f).AnimateFloat("Head", BlendShapeWeight.Of(1), new(0, 0), new(1, 100));
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("talk", clip);
        var rig = new AnimatorRig(controller);
        rig.Step();  // bound while the body has no head yet
        var head = rig.Body.AddChild("Head").AddComponent(new MeshRenderer { Mesh = Head() });
        rig.Step();
        Assert.Equal(0f, head.GetBlendShapeWeight(1));

        rig.Animator.Rebind();
        rig.Step(2);
        // Playback time survives Rebind(): four frames in all put the clip at 0.4 s, hence 40, not
        // 20.
        Assert.Equal(40f, head.GetBlendShapeWeight(1), 2);
        Assert.Equal(0f, head.GetBlendShapeWeight(0));
    }
}
