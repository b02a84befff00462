/*
 * Checks the BlendShapes component by itself and then as the target of an animation clip. The
 * first tests cover clamping, change counting and index bounds; the last one drives a weight
 * through WeightAccessor on an AnimatorRig, where the component appears only after the first
 * binding.
 */
using Kavro.Platform.Animation;

namespace Kavro.Platform.Tests.Animation;

public class BlendShapesTests
{
    private static readonly string[] HeadShapes = ["mouthLarge", "mouthMedium", "mouthSmall", "smile", "angry", "sad"];

    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(140f, 100f)]
    [InlineData(-3f, 0f)]
    public void SetBlendShapeWeight_KeepsWeightInRange(float weight, float expected)
    {
        var shapes = new BlendShapes(HeadShapes);
        shapes.SetBlendShapeWeight(3, weight);

        Assert.Equal(expected, shapes.GetWeight(3));
    }

    [Fact]
    public void Version_MovesOnlyOnChange()
    {
        var shapes = new BlendShapes(HeadShapes);
        var v0 = shapes.Version;
        shapes.SetBlendShapeWeight(5, 100);
        shapes.SetBlendShapeWeight(5, 100);
        shapes.SetBlendShapeWeight(4, 0);

        // Of three calls only the first changes a weight: the second repeats 100, and the third
        // writes the 0 that shape 4 already has.
        Assert.Equal(v0 + 1, shapes.Version);
    }

    [Fact]
    public void Index_OutsideTheShapes_Throws()
    {
        var shapes = new BlendShapes(HeadShapes);

        Assert.Equal(6, shapes.Count);
        Assert.Equal(5, shapes.GetBlendShapeIndex("sad"));
        // Six shapes make 0 to 5 valid, so 6 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => shapes.SetBlendShapeWeight(6, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => shapes.GetWeight(-1));
    }

    [Fact]
    public void Clip_AnimatesWeightThroughAccessor_OnceRebound()
    {
        var clip = new AnimationClip("talk", 1f).AnimateFloat("Head", BlendShapes.WeightAccessor(0), new(0, 0), new(1, 100));
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("talk", clip);
        var rig = new AnimatorRig(controller);
        rig.Step();  // bound while the body has no head yet
        var head = rig.Body.AddChild("Head").AddComponent(new BlendShapes(HeadShapes));
        rig.Step();
        Assert.Equal(0f, head.GetWeight(0));

        rig.Animator.Rebind();
        rig.Step(2);

        // The clip has run for four frames, two of them before Rebind(), so 0.4 s of a 0 to 100
        // ramp gives 40.
        Assert.Equal(40f, head.GetWeight(0), 2);
    }
}
