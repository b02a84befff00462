/*
 * Checks that float curves in a clip reach properties other than transforms: a mesh's blend-shape
 * weights, and a panel's alpha and anchored position. Each test puts its clip in a one-state
 * controller, steps the host and compares the property with the value interpolated at the state's
 * time.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Animation;

public class AnimatedFloatsTests
{
    /// <summary>
    /// One vertex is enough, since the tests read weights and not shapes; mouthLarge has index 0
    /// and smile index 1.
    /// </summary>
    private static Mesh Head()
    {
        var data = new MeshData();
        data.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        return new Mesh("Head", [new SubMesh(data)],
            [new BlendShape("mouthLarge", [[Vector3.UnitY]]), new BlendShape("smile", [[Vector3.UnitX]])]);
    }

    [Fact]
    public void Clip_AnimatesTheRenderersWeight_OnceRebound()
    {
        var clip = new AnimationClip("talk", 1f).AnimateFloat("Head", AnimatedFloats.BlendShape(1), new(0, 0), new(1, 100));
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("talk", clip);
        var rig = new AnimatorRig(controller);
        rig.Step();  // bound while the body has no head yet
        var head = rig.Body.AddChild("Head").AddComponent(new MeshRenderer { Mesh = Head() });
        rig.Step();
        Assert.Equal(0f, head.GetBlendShapeWeight(1));

        // Rebind picks up the head added after the first binding and keeps the state's time: four
        // steps of 0.1 s in all make 0.4 s, hence a weight of 40.
        rig.Animator.Rebind();
        rig.Step(2);
        Assert.Equal(40f, head.GetBlendShapeWeight(1), 2);
        Assert.Equal(0f, head.GetBlendShapeWeight(0));
    }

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
        // One frame covers half of the 0.5 s clip, so alpha is 0.5 and Y is half-way from -200 to
        // 0. X keeps its 30 because the clip drives Y alone.
        host.Step(1, 0.25f);

        Assert.Equal(0.5f, panel.GetComponent<Kavro.Platform.UI.CanvasGroup>()!.Alpha, 3);
        Assert.Equal(new Vector2(30, -100), panel.RectTransform.AnchoredPosition);
    }
}
