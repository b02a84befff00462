/*
 * Checks that a SkinnedMeshBatch on a root object draws the parts below it in fewer draw calls
 * without a visible difference. Two bodies are built alike, one with the batch and one without,
 * and go through the same Steps in order. After each step both are shot, and the pictures and draw
 * counts are compared. The steps build on one another, so changing their order changes what is
 * tested.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Rendering;

public class SkinnedMeshBatchTests
{
    private static readonly MeshData BallData = MeshBuilder.Sphere(0.35f, 20, 14);

    // A small body: a bone carrying a red ball, a green ball hanging on its own transform below the
    // bone, and a blue ball that a blend shape pushes to the right, all under one object.
    private sealed class Body
    {
        /// <summary>
        /// The three parts follow the body in different ways: Red through a bone, Green as a child
        /// of that bone's object, and Blue through a blend shape. The batch has to reproduce all
        /// three.
        /// </summary>
        public Body(bool batched)
        {
            var camera = Engine.Scenes.Active.Create("Camera");
            camera.Transform.LocalPosition = new Vector3(0, 0, 5);
            camera.Transform.LookAt(Vector3.Zero);
            Camera = camera.AddComponent<Camera>();
            Camera.ClearColor = Color.Black;
            Engine.Scenes.Active.Create("Sun").AddComponent<Light>();

            Root = Engine.Scenes.Active.Create("Body");
            Bone = Root.AddChild("Bone").Transform;
            // Red's own object stays at the root. With the identity bind pose, the bone alone
            // decides where the ball appears.
            Red = Part(Root, "Red", new Mesh("red", [new SubMesh(BallData, 0, 0)]), new Color(1, 0, 0));
            Red.Bones = [Bone];
            Red.BindPoses = [Matrix4x4.Identity];
            Green = Part(Bone.GameObject, "Green", new Mesh("green", BallData), new Color(0, 1, 0));
            Green.Transform.LocalPosition = new Vector3(0, -1, 0);
            Blue = Part(Root, "Blue", new Mesh("blue", [new SubMesh(BallData)],
                [new BlendShape("aside", [[.. Enumerable.Repeat(new Vector3(1.2f, 0, 0), BallData.VertexCount)]])]), new Color(0, 0, 1));
            // At full weight the shape adds 1.2 in X, which takes the ball from x = -1.2 to x = 0.
            Blue.Transform.LocalPosition = new Vector3(-1.2f, 1, 0);
            // Added last, when all the parts are already in place below the root.
            if (batched) Root.AddComponent<SkinnedMeshBatch>();
        }

        public Engine Engine { get; } = new();
        public Camera Camera { get; }
        public GameObject Root { get; }
        public Transform Bone { get; }
        public MeshRenderer Red { get; }
        public MeshRenderer Green { get; }
        public MeshRenderer Blue { get; }

        private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Color color)
        {
            var renderer = parent.AddChild(name).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = new Material(name) { Color = color };
            return renderer;
        }

        /// <summary>
        /// A new SceneRenderer for each picture keeps earlier draws out of the count. The body's
        /// components live on between shots, so whatever the batch holds from the last step must be
        /// brought up to date.
        /// </summary>
        public (ImageData Picture, int DrawCalls) Shoot() => OffscreenGraphics.Run(() =>
        {
            var renderer = new SceneRenderer();
            using var target = new RenderTarget(120, 96, supersample: 1);
            target.Begin(Color.Black);
            renderer.Render(Engine);
            target.End();
            return (target.ReadPixels(), renderer.DrawCalls);
        });
    }

    /// <summary>
    /// The greatest difference in any one channel byte, from 0 for equal pictures up to 255. Both
    /// pictures must have the same size.
    /// </summary>
    private static int LargestDifference(ImageData a, ImageData b)
    {
        var largest = 0;
        for (var i = 0; i < a.Rgba.Length; i++) largest = Math.Max(largest, Math.Abs(a.Rgba[i] - b.Rgba[i]));
        return largest;
    }

    // Each step changes both bodies the same way; the merged body must look like the parts drawn one by one.
    private static readonly string[] Steps = ["rest", "posed", "part hidden", "recoloured", "recoloured again", "morphed", "part shown again"];

    /// <summary>
    /// Changes stay in force for the steps that follow, so Green is still hidden while the others
    /// are recoloured and morphed. "rest" matches no case and leaves the body as built.
    /// </summary>
    private static void Apply(Body body, string step)
    {
        switch (step)
        {
            case "posed":
                // Moving the bone shifts both balls. Turning it also swings Green, which hangs one
                // unit away, while Red sits on the pivot.
                body.Bone.LocalPosition = new Vector3(0.8f, 0.3f, 0);
                body.Bone.LocalEulerAngles = new Vector3(0, 0, 30);
                break;
            case "part hidden": body.Green.GameObject.SetActive(false); break;
            // The first read of Material gives the renderer its own copy, so the batch meets a
            // different material object here and not just a new colour.
            case "recoloured": body.Red.Material!.Color = new Color(1, 1, 0); break;
            // The second change goes to the renderer's own material, which now exists: only colours are rewritten.
            case "recoloured again": body.Red.Material!.Color = new Color(1, 0, 1); break;
            case "morphed": body.Blue.SetBlendShapeWeight(0, 100); break;
            case "part shown again": body.Green.GameObject.SetActive(true); break;
        }
    }

    [DisplayFact]
    public void Draw_EveryChangeOfTheParts_LooksAsThePartsDrawnAlone()
    {
        var (alone, merged) = (new Body(batched: false), new Body(batched: true));
        ImageData? previous = null;
        foreach (var step in Steps)
        {
            Apply(alone, step);
            Apply(merged, step);
            var (expected, separateDraws) = alone.Shoot();
            var (actual, mergedDraws) = merged.Shoot();
            // A difference of 2 out of 255 leaves room for rounding when vertices reach the screen
            // by another route.
            Assert.True(LargestDifference(expected, actual) <= 2, $"{step}: pictures differ by {LargestDifference(expected, actual)}");
            // With Green hidden only two parts remain, so the merged body must then manage with a
            // single draw.
            Assert.True(mergedDraws < separateDraws, $"{step}: {mergedDraws} merged draws, {separateDraws} separate");
            // Each step changes the picture, so a batch that missed a change would be caught above.
            if (previous != null) Assert.True(LargestDifference(previous, actual) > 40, $"{step} changed nothing");
            // The merged body's own picture is kept, so the check above compares it with itself
            // one step earlier.
            previous = actual;
        }
    }

    [DisplayFact]
    public void Draw_BatchDisabled_PartsDrawThemselves()
    {
        // The batch draws once before it is switched off, so this covers handing the parts back
        // after they have been merged.
        var body = new Body(batched: true);
        var (merged, _) = body.Shoot();
        body.Root.GetComponent<SkinnedMeshBatch>()!.Enabled = false;
        var (alone, draws) = body.Shoot();
        // One draw for each of the three parts.
        Assert.Equal(3, draws);
        Assert.True(LargestDifference(merged, alone) <= 2);
    }
}
