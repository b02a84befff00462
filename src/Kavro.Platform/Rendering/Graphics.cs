using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>Immediate drawing of meshes with materials inside a camera view, over raylib.</summary>
public static class Graphics
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Dictionary<Shader, Raylib_cs.Material> drawMaterials = [];
    private static readonly HashSet<Shader> litThisView = [];
    private static int materialsGeneration = -1;
    private static LightingEnvironment lighting = LightingEnvironment.Day;
    private static Vector3 viewPosition;

    /// <summary>Draw calls since the last <see cref="ResetStatistics"/>.</summary>
    public static int DrawCalls { get; private set; }

    public static void ResetStatistics() => DrawCalls = 0;

    /// <summary>Width and height of the picture being drawn: the window's or a render target's.</summary>
    public static (int Width, int Height) TargetSize => (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());

    /// <summary>Starts 3D drawing with a camera and the scene's light, into the current target,
    /// optionally limited to a rectangle of it in pixels from the lower-left corner.</summary>
    public static void BeginView(Camera3D camera, LightingEnvironment light, (int X, int Y, int Width, int Height)? viewport = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(new Raylib_cs.Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfView, CameraProjection.Perspective));
        var (fullWidth, fullHeight) = TargetSize;
        var (x, y, width, height) = viewport ?? (0, 0, fullWidth, fullHeight);
        Rlgl.Viewport(x, y, width, height);
        var aspect = width / (float)Math.Max(1, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.Projection(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
        // The mirrored view turns counter-clockwise fronts clockwise on screen.
        Rlgl.SetCullFace(CullFront);
        lighting = light;
        viewPosition = camera.Position;
        litThisView.Clear();
    }

    public static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        var (width, height) = TargetSize;
        Rlgl.Viewport(0, 0, width, height);
        Raylib.EndMode3D();
    }

    /// <summary>Sends the drawing queued so far to the GPU, so a timing covers the work it measures.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    public static void DrawMesh(Mesh mesh, int subMesh, Material material, Matrix4x4 world) =>
        Draw(mesh.Gpu(subMesh), material, world);

    internal static unsafe void Draw(GpuMesh gpu, Material material, Matrix4x4 world)
    {
        var drawMaterial = DrawMaterial(material.Shader);
        if (litThisView.Add(material.Shader)) ApplyLighting(material.Shader);
        var tint = material.Color;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(tint.R8, tint.G8, tint.B8, tint.A8);
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = (material.MainTexture ?? Texture.White).Handle;
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Handle, drawMaterial, Matrix4x4.Transpose(world));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void ApplyLighting(Shader shader)
    {
        shader.SetColor("skyColor", lighting.Sky);
        shader.SetColor("equatorColor", lighting.Equator);
        shader.SetColor("groundColor", lighting.Ground);
        shader.SetVector3("sunDirection", Vector3.Normalize(lighting.SunDirection));
        shader.SetColor("sunColor", lighting.SunColor);
        shader.SetVector3("viewPosition", viewPosition);
        shader.SetFloat("rimStrength", lighting.RimStrength);
    }

    // One raylib material per shader, whose albedo map is refilled before every draw.
    private static unsafe Raylib_cs.Material DrawMaterial(Shader shader)
    {
        if (materialsGeneration != GraphicsContext.Generation)
        {
            drawMaterials.Clear();
            materialsGeneration = GraphicsContext.Generation;
        }
        if (drawMaterials.TryGetValue(shader, out var material)) return material;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Handle;
        drawMaterials[shader] = material;
        return material;
    }
}
