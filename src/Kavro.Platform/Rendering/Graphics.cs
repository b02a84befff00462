using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>Immediate drawing of meshes with materials over raylib; <see cref="GraphicsView"/> draws a camera's view with it.</summary>
public static class Graphics
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // One raylib material per shader, whose albedo map is refilled before every draw; like every GPU
    // resource it belongs to the window's context and is made afresh for a new one.
    private static readonly Dictionary<Shader, Raylib_cs.Material> drawMaterials = [];
    private static int materialsGeneration = -1;

    /// <summary>Width and height of the picture being drawn: the window's or a render target's.</summary>
    public static (int Width, int Height) TargetSize => (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());

    /// <summary>Sends the drawing queued so far to the GPU, so a timing covers the work it measures.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    internal static void BeginView(Camera3D camera, (int X, int Y, int Width, int Height)? viewport)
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
    }

    internal static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        var (width, height) = TargetSize;
        Rlgl.Viewport(0, 0, width, height);
        Raylib.EndMode3D();
    }

    internal static unsafe void Draw(GpuMesh gpu, Material material, Matrix4x4 world)
    {
        var drawMaterial = DrawMaterial(material.Shader);
        var tint = material.Color;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(tint.R8, tint.G8, tint.B8, tint.A8);
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = (material.MainTexture ?? Texture.White).Handle;
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (material.Transparent) Rlgl.DisableDepthMask();
        Raylib.DrawMesh(gpu.Handle, drawMaterial, Matrix4x4.Transpose(world));
        if (material.Transparent) Rlgl.EnableDepthMask();
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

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
