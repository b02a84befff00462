using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>
/// The least a window frame of so many triangles costs: raylib clears the window, draws spheres
/// of character size holding that many triangles with the cartoon shader, and presents, with
/// nothing else around it. Benchmarks measure Kavro's frames beside it, in the same window.
/// </summary>
public sealed class BaselineFrame : IDisposable
{
    private const int Segments = 128, Rings = 64;
    private readonly List<Mesh> spheres = [];
    private readonly Material material = new("Baseline") { Color = new Color(0.9f, 0.6f, 0.3f) };
    private readonly GraphicsView view = new();

    public BaselineFrame(int triangles)
    {
        var sphere = MeshBuilder.Sphere(0.25f, Segments, Rings);
        var count = Math.Max(1, (int)MathF.Round(triangles / (float)sphere.TriangleCount));
        for (var i = 0; i < count; i++) spheres.Add(new Mesh("baseline", sphere));
        foreach (var s in spheres) s.Upload();
        Triangles = count * sphere.TriangleCount;
    }

    /// <summary>Triangles each frame draws (the asked count, rounded to whole spheres).</summary>
    public int Triangles { get; }

    /// <summary>Draws and presents one frame in the open window.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(240, 230, 215, 255));
        var camera = new Camera3D(new Vector3(0, 0.3f, 3f), new Vector3(0, 0.3f, 0), Vector3.UnitY, 35f, 0.1f, 100f);
        view.Begin(camera, LightingEnvironment.Day);
        for (var i = 0; i < spheres.Count; i++)
        {
            var x = (i % 7 - 3) * 0.55f;
            var y = i / 7 * 0.55f;
            view.DrawMesh(spheres[i], 0, material, Matrix4x4.CreateTranslation(x, y, 0));
        }
        view.End();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var s in spheres) s.Dispose();
        spheres.Clear();
    }
}
