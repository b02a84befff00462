using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>Draws meshes inside one camera view at a time: its light, which shaders have been given
/// it, and how many draw calls it made. A renderer keeps one and reuses it every frame.</summary>
public sealed class GraphicsView
{
    private readonly HashSet<Shader> lit = [];
    private LightingEnvironment lighting = LightingEnvironment.Day;
    private Vector3 viewPosition;

    /// <summary>Draw calls since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since the last <see cref="Begin"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts 3D drawing with a camera and the scene's light, into the current target,
    /// optionally limited to a rectangle of it in pixels from the lower-left corner.</summary>
    public void Begin(Camera3D camera, LightingEnvironment light, (int X, int Y, int Width, int Height)? viewport = null)
    {
        Graphics.BeginView(camera, viewport);
        lighting = light;
        viewPosition = camera.Position;
        lit.Clear();
        DrawCalls = 0;
        Triangles = 0;
    }

    public void End() => Graphics.EndView();

    public void DrawMesh(Mesh mesh, int subMesh, Material material, Matrix4x4 world) =>
        Draw(mesh.Gpu(subMesh), material, world);

    internal void Draw(GpuMesh gpu, Material material, Matrix4x4 world)
    {
        if (lit.Add(material.Shader)) ApplyLighting(material.Shader);
        Graphics.Draw(gpu, material, world);
        DrawCalls++;
        Triangles += gpu.Handle.TriangleCount;
    }

    private void ApplyLighting(Shader shader)
    {
        shader.SetColor("skyColor", lighting.Sky);
        shader.SetColor("equatorColor", lighting.Equator);
        shader.SetColor("groundColor", lighting.Ground);
        shader.SetVector3("sunDirection", Vector3.Normalize(lighting.SunDirection));
        shader.SetColor("sunColor", lighting.SunColor);
        shader.SetVector3("viewPosition", viewPosition);
        shader.SetFloat("rimStrength", lighting.RimStrength);
    }
}
