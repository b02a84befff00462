/*
 * Checks the camera that a ModelView derives for its model, and the hold it keeps on that model.
 * Build places a box model in the active scene, apart from the UI holder, and attaches a view to
 * it. The tests then read the framing camera, or the set of held models, straight away without
 * stepping a frame.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ModelViewTests
{
    private readonly UiScene ui = new();

    private (ModelView View, GameObject Model) Build(Vector3 size, float yaw = 0)
    {
        var holder = ui.Box("Holder", Vector2.Zero, new Vector2(300, 400), image: false);
        var model = ui.Engine.Scenes.Active.Create("PlayerModel");
        // Away from the origin, so a camera that ignored the model's position would miss it.
        model.Transform.Position = new Vector3(5, 0, 3);
        model.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var part = model.AddChild("Body");
        part.AddComponent(new MeshRenderer { Mesh = new Mesh("box", MeshBuilder.RoundedBox(size, 0.01f)), SharedMaterial = new Material("m") });
        var view = holder.AddComponent(new ModelView { Model = model });
        return (view, model);
    }

    [Theory]
    [InlineData(0.75f)]  // the holder's portrait shape
    [InlineData(2f)]     // a wide strip
    public void FramingCamera_KeepsTheWholeModelInThePicture_AndFillsMostOfIt(float aspect)
    {
        var (view, _) = Build(new Vector3(0.6f, 1.8f, 0.4f));
        var camera = view.FramingCamera(aspect);
        var viewProjection = camera.View * camera.Projection(aspect);
        var bounds = view.ModelBounds;
        var extent = 0f;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick minimum or maximum per axis: i = 5 gives Max.X, Min.Y,
            // Max.Z. Eight values cover the box's corners.
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            // Dividing by W gives normalized coordinates, where the visible range is -1 to 1 in X
            // and Y and 0 to 1 in Z.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.InRange(ndc.X, -1, 1);
            Assert.InRange(ndc.Y, -1, 1);
            Assert.InRange(ndc.Z, 0, 1);
            extent = Math.Max(extent, Math.Max(Math.Abs(ndc.X), Math.Abs(ndc.Y)));
        }
        Assert.True(extent > 0.4f, $"the model fills too little of the picture ({extent})");
    }

    [Fact]
    public void FramingCamera_LooksAtTheModelsFront_AsTheModelTurns()
    {
        var (view, model) = Build(new Vector3(1, 1, 1), yaw: 90);
        var camera = view.FramingCamera(1);
        var toCamera = Vector3.Normalize(camera.Position - camera.Target);
        // A dot product above 0.9 allows about 25 degrees off the front. With the model turned by
        // 90 degrees, a camera fixed to the world's own forward axis would score near 0.
        Assert.True(Vector3.Dot(toCamera, model.Transform.Forward) > 0.9f, $"camera direction {toCamera}");
    }

    [Fact]
    public void ShownModels_AreHeldAwayFromTheCameras_UntilTheViewGoes()
    {
        var (view, model) = Build(Vector3.One);
        // The child is checked rather than the model's root, so the hold must reach down the
        // hierarchy.
        var part = model.Transform.Find("Body")!.GameObject;
        Assert.True(HeldModels.Contains(HeldModels.Of(ui.Engine), part));
        view.GameObject.SetActive(false);
        Assert.False(HeldModels.Contains(HeldModels.Of(ui.Engine), part));
    }
}
