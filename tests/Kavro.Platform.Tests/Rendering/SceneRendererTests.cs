/*
 * Renders small scenes through SceneRenderer.RenderToImage and judges them by a few pixels, then
 * checks without a display how RenderSettings resolves the sun and ambient light. World holds an
 * engine with a camera on the Z axis, AddBall puts balls in front of it, and Shoot takes a 96x64
 * picture whose centre is pixel (48, 32). A test sets the world up first and shoots after, and may
 * change it and shoot again.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Rendering;

public class SceneRendererTests
{
    /// <summary>
    /// Shared by the tests, so one that needs a bone or a blend shape builds a new Mesh around this
    /// data instead of changing the ball.
    /// </summary>
    private static readonly Mesh Ball = new("ball", MeshBuilder.Sphere(0.5f, 24, 16));

    private sealed class World
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so Engine already exists here.
        /// The blue clear colour keeps the background apart from the red balls.
        /// </summary>
        public World()
        {
            var cameraObject = Engine.Scenes.Active.Create("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, 4);
            cameraObject.Transform.LookAt(Vector3.Zero);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.ClearColor = new Color(0, 0, 1);
        }

        public Engine Engine { get; } = new();
        public Camera Camera { get; }

        /// <summary>
        /// With a bone, the ball gets a mesh of its own whose sub-mesh is tied to bone slot 0. The
        /// identity bind pose means the vertices are taken as already lying in the bone's space, so
        /// the bone's transform alone places them.
        /// </summary>
        public GameObject AddBall(Vector3 position, Color color, Transform? bone = null)
        {
            var ball = Engine.Scenes.Active.Create("Ball");
            ball.Transform.LocalPosition = position;
            var renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = bone == null ? Ball : new Mesh("boned", [new SubMesh(Ball.SubMeshes[0].Data, 0, 0)]);
            renderer.SharedMaterial = new Material("ball") { Color = color };
            if (bone != null)
            {
                renderer.Bones = [bone];
                renderer.BindPoses = [Matrix4x4.Identity];
            }
            return ball;
        }

        public ImageData Shoot() => OffscreenGraphics.Run(() => SceneRenderer.RenderToImage(Engine, Camera, 96, 64));
    }

    /// <summary>
    /// Shading changes the exact red, so the test asks for clearly more red than blue. The blue
    /// background fails it, and so does black.
    /// </summary>
    private static bool IsReddish(Color c) => c.R > 0.4f && c.R > c.B + 0.2f;

    [DisplayFact]
    public void RenderToImage_MainCamera_ShowsTheObjectItLooksAt()
    {
        var world = new World();
        world.AddBall(Vector3.Zero, new Color(1, 0, 0));
        var image = world.Shoot();
        Assert.True(IsReddish(image.GetPixel(48, 32)), $"centre {image.GetPixel(48, 32)}");
        // The clear colour is not lit, so it can be compared exactly.
        Assert.Equal(new Color(0, 0, 1), image.GetPixel(2, 2));
    }

    [DisplayFact]
    public void RenderToImage_ObjectOnTheCamerasRight_AppearsOnTheRightOfThePicture()
    {
        var world = new World();
        // Taking the direction from the camera keeps the test free of any assumption about which
        // world axis is its right. Pixels 64 and 32 lie 16 columns either side of the centre.
        world.AddBall(world.Camera.Transform.Right * 1.2f, new Color(1, 0, 0));
        var image = world.Shoot();
        Assert.True(IsReddish(image.GetPixel(64, 32)), $"right {image.GetPixel(64, 32)}");
        Assert.False(IsReddish(image.GetPixel(32, 32)), $"left {image.GetPixel(32, 32)}");
    }

    [DisplayFact]
    public void RenderToImage_InactiveObject_IsNotDrawn()
    {
        var world = new World();
        world.AddBall(Vector3.Zero, new Color(1, 0, 0)).SetActive(false);
        Assert.Equal(new Color(0, 0, 1), world.Shoot().GetPixel(48, 32));
    }

    [DisplayFact]
    public void RenderToImage_SubMeshOnABone_FollowsTheBone()
    {
        var world = new World();
        var bone = world.Engine.Scenes.Active.Create("Bone");
        world.AddBall(Vector3.Zero, new Color(1, 0, 0), bone.Transform);
        // Only the bone moves and the ball's own object stays at the origin. Drawing by the
        // object's transform would leave red in the centre.
        bone.Transform.LocalPosition = world.Camera.Transform.Right * -1.2f;
        var image = world.Shoot();
        Assert.True(IsReddish(image.GetPixel(32, 32)), $"left {image.GetPixel(32, 32)}");
        Assert.False(IsReddish(image.GetPixel(48, 32)), $"centre {image.GetPixel(48, 32)}");
    }

    [DisplayFact]
    public void RenderToImage_BlendShapeWeight_MorphsTheDrawnMesh()
    {
        var world = new World();
        var ball = world.AddBall(Vector3.Zero, new Color(1, 0, 0));
        var data = Ball.SubMeshes[0].Data;
        // The ball is neither turned nor scaled, so a world direction can serve directly as a
        // vertex offset.
        var shift = world.Camera.Transform.Right * 1.2f;
        ball.GetComponent<MeshRenderer>()!.Mesh = new Mesh("morphing", [new SubMesh(data)],
            [new BlendShape("aside", [[.. Enumerable.Repeat(shift, data.VertexCount)]])]);
        var shapes = ball.GetComponent<MeshRenderer>()!;

        // Shooting at weight 0 first means the mesh has already been drawn once unmorphed, so the
        // later weight must still take effect.
        Assert.True(IsReddish(world.Shoot().GetPixel(48, 32)), "rest pose in the centre");
        shapes.SetBlendShapeWeight(0, 100);
        var moved = world.Shoot();
        Assert.True(IsReddish(moved.GetPixel(64, 32)), $"right {moved.GetPixel(64, 32)}");
        Assert.False(IsReddish(moved.GetPixel(40, 32)), $"centre {moved.GetPixel(40, 32)}");
    }

    [DisplayFact]
    public void RenderToImage_LeftHalfViewport_DrawsAndClearsOnlyThere()
    {
        var world = new World();
        world.AddBall(Vector3.Zero, new Color(1, 0, 0));
        // The viewport is given in fractions of the picture: half of 96 columns is 0 to 47, which
        // puts the ball's centre at column 24.
        world.Camera.Viewport = new RectF(0, 0, 0.5f, 1);
        var image = world.Shoot();
        Assert.True(IsReddish(image.GetPixel(24, 32)), $"left centre {image.GetPixel(24, 32)}");
        Assert.Equal(new Color(0, 0, 1), image.GetPixel(2, 2));
        // Column 90 is outside the viewport, so the camera's blue must not reach it.
        Assert.Equal(Color.Black, image.GetPixel(90, 32));
    }

    [Fact]
    public void Resolve_SunBelowTheHorizon_LeavesOnlyAmbientLight()
    {
        var engine = new Engine();
        var scene = engine.Scenes.Active;
        var sun = scene.Create("Sun");
        sun.AddComponent<Light>();
        var settings = RenderSettings.Of(scene);

        // X at 60 tips the light down towards the ground, while 300, the same as -60, tips it
        // upwards, which puts the sun below the horizon. The other two angles stay the same, so X
        // alone decides.
        sun.Transform.LocalEulerAngles = new Vector3(60, 38, 95);
        Assert.True(settings.Resolve(scene).SunColor.R > 0.9f);
        sun.Transform.LocalEulerAngles = new Vector3(300, 38, 95);
        Assert.Equal(0, settings.Resolve(scene).SunColor.R);
        settings.AmbientSkyColor = new Color(0.5f, 0.5f, 0.5f);
        // The ambient colour must come through unchanged even when the sun gives nothing.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), settings.Resolve(scene).Sky);
    }
}
