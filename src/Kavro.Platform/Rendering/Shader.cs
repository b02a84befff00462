using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>A GLSL program, compiled on first use so that materials can exist without a GPU.</summary>
public sealed class Shader : IDisposable
{
    private readonly string vertexSource;
    private readonly string fragmentSource;
    private readonly Dictionary<string, int> locations = [];
    private Raylib_cs.Shader handle;
    private bool loaded;
    private int generation;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    /// <summary>The toy look used by every character and prop.</summary>
    public static Shader Cartoon { get; } = new("Kavro/Cartoon", CartoonShaderSource.Vertex, CartoonShaderSource.Fragment);

    public string Name { get; }

    internal Raylib_cs.Shader Handle
    {
        get
        {
            if (!loaded || generation != GraphicsContext.Generation)
            {
                locations.Clear();
                handle = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
                if (!Raylib.IsShaderValid(handle)) throw new InvalidOperationException($"Shader '{Name}' did not compile.");
                loaded = true;
                generation = GraphicsContext.Generation;
            }
            return handle;
        }
    }

    public void SetFloat(string name, float value) => Set(name, value, ShaderUniformDataType.Float);
    public void SetVector3(string name, Vector3 value) => Set(name, value, ShaderUniformDataType.Vec3);
    public void SetColor(string name, Color c) => SetVector3(name, new Vector3(c.R, c.G, c.B));

    private void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var shader = Handle;
        if (!locations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            locations[name] = location;
        }
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, type);
    }

    public void Dispose()
    {
        if (!loaded || generation != GraphicsContext.Generation) return;
        Raylib.UnloadShader(handle);
        loaded = false;
        locations.Clear();
    }
}
