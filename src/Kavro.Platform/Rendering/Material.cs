namespace Kavro.Platform.Rendering;

/// <summary>A shader with named colour and texture properties. Materials loaded by path are
/// shared; a renderer gets its own instance through <see cref="Clone"/> before changing one.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = [];
    private readonly Dictionary<string, Texture?> textures = [];

    public Material(string name, Shader? shader = null)
    {
        Name = name;
        Shader = shader ?? Shader.Cartoon;
        colors[ColorProperty] = Color.White;
        textures[MainTextureProperty] = null;
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }
    /// <summary>Draws both sides, for open surfaces such as hair shells and face patches.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Blends by its colour's alpha over what is behind it and hides nothing drawn later;
    /// such materials draw after the opaque ones (soft shadows under the characters).</summary>
    public bool Transparent { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }


    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color color) => colors[name] = color;

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    /// <summary>An independent copy: changing its properties leaves this material as it is.
    /// Textures are shared, not copied.</summary>
    public Material Clone()
    {
        var copy = new Material(Name, Shader) { DoubleSided = DoubleSided, Transparent = Transparent };
        foreach (var (k, v) in colors) copy.colors[k] = v;
        foreach (var (k, v) in textures) copy.textures[k] = v;
        return copy;
    }
}
