/*
 * Wraps a vertex and fragment source pair as a GPU program that is built lazily. Setters go
 * through Location, which reads Handle, so the first uniform set or draw compiles the program and
 * therefore needs an open graphics context on the calling thread. The handle and the cached
 * uniform locations belong to one GraphicsContext.Generation; when that number changes, both are
 * rebuilt from the kept sources. Uniform values are not kept, so they must be set again after a
 * rebuild.
 */
using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>A GLSL program, compiled on first use so that materials can exist without a GPU.</summary>
public sealed class Shader : IDisposable
{
    private readonly string vertexSource;
    private readonly string fragmentSource;
    /// <summary>
    /// Holds -1 too, for names the program lacks, so a missing uniform is looked up once per
    /// compile.
    /// </summary>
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

    /// <summary>Colours as they are, untouched by the light: for what shines by itself.</summary>
    public static Shader Unlit { get; } = new("Kavro/Unlit", CartoonShaderSource.Vertex, CartoonShaderSource.UnlitFragment);

    /// <summary>The toy look for merged meshes skinned by a bone palette.</summary>
    internal static Shader CartoonSkinned { get; } = new("Kavro/CartoonSkinned", CartoonShaderSource.SkinnedVertex, CartoonShaderSource.Fragment);

    public string Name { get; }

    internal Raylib_cs.Shader Handle
    {
        get
        {
            // Loaded and generation change only after the validity check, so a failed compile
            // throws again on the next access.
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
    /// <summary>
    /// Sends red, green and blue only; alpha is dropped.
    /// </summary>
    public void SetColor(string name, Color c) => SetVector3(name, new Vector3(c.R, c.G, c.B));

    /// <summary>Sets a uniform array of vectors from its first element on.</summary>
    public void SetVector4Array(string name, ReadOnlySpan<Vector4> values)
    {
        var location = Location(name);
        if (location < 0) return;
        unsafe
        {
            // The count is in vectors, not floats: a palette of 2 bones arrives as 6 rows, so 6 is
            // passed.
            fixed (Vector4* first = values) Raylib.SetShaderValueV(Handle, location, first, ShaderUniformDataType.Vec4, values.Length);
        }
    }

    private void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(Handle, location, value, type);
    }

    private int Location(string name)
    {
        // Must come before the lookup, because reading Handle may recompile and clear the cache.
        var shader = Handle;
        if (!locations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            locations[name] = location;
        }
        return location;
    }

    public void Dispose()
    {
        // A handle from an earlier generation is not unloaded, as its number could name another
        // program in the present context.
        if (!loaded || generation != GraphicsContext.Generation) return;
        Raylib.UnloadShader(handle);
        // Lets a later use compile the program again.
        loaded = false;
        locations.Clear();
    }
}
