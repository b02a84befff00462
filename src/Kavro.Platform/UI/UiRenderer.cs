using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kavro.Platform.UI;

/// <summary>Draws every canvas over the 3D picture with raylib.</summary>
public sealed class UiRenderer(FontLibrary fonts) : IFrameRenderer, IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel size and scaled when drawn.</summary>
    private const int GlyphSize = 64;
    private readonly Dictionary<string, Font> loadedFonts = new();
    private readonly Dictionary<string, Texture2D> fileTextures = new();

    public int Order => 100;

    public void Render(Engine engine)
    {
        foreach (var canvas in UiTree.Canvases(engine))
        {
            var k = canvas.ScaleFactor;
            RectF? clip = null;
            foreach (var e in UiTree.Elements(canvas))
            {
                if (e.Clip != clip) Clip(clip = e.Clip);
                if (e.Model is { } model) DrawModel(model, clip);
                else if (e.Graphic is { } g) DrawGraphic(g, k);
            }
            if (clip != null) Clip(null);
        }
    }

    private void DrawGraphic(Graphic g, float k)
    {
        var rect = UiLayout.ScreenRect(g.Rect);
        switch (g)
        {
            case Image image: DrawImage(image, rect, k); break;
            case RawImage raw: DrawRawImage(raw, rect); break;
            case Text text:
                var caret = DrawText(text, rect, k);
                if (caret is { } at && FocusedFieldOf(text) != null) DrawCaret(at, text.FontSize * k, text.EffectiveColor);
                break;
        }
    }

    private static InputField? FocusedFieldOf(Text label) =>
        label.GameObject.GetComponentInParent<InputField>() is { IsFocused: true } f && f.TextComponent == label ? f : null;

    private static void DrawCaret(Vector2 at, float size, Rendering.Color color)
    {
        // Blinks twice a second.
        if ((int)(Raylib.GetTime() * 2) % 2 == 1) return;
        Raylib.DrawRectangleV(new Vector2(at.X, at.Y), new Vector2(Math.Max(1.5f, size / 14), size), ToRaylib(color));
    }

    private void DrawRawImage(RawImage raw, RectF r)
    {
        var color = ToRaylib(raw.EffectiveColor);
        if (color.A == 0) return;
        Texture2D tex;
        var flip = false;
        if (raw.RenderTexture is { } target) (tex, flip) = (target.ColorTexture, true);
        else if (raw.Texture != null && TextureFor(raw.Texture) is { } t) tex = t;
        else return;
        var uv = raw.UvRect;
        // Render targets hold their rows bottom-up.
        var source = new Rectangle(uv.Min.X * tex.Width, (flip ? 1 - uv.Min.Y : uv.Min.Y) * tex.Height, uv.Width * tex.Width, (flip ? -1 : 1) * uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, new Rectangle(r.Min.X, r.Min.Y, r.Width, r.Height), Vector2.Zero, 0, color);
    }

    private static void Clip(RectF? area)
    {
        Raylib.EndScissorMode();
        if (area is { } r) Raylib.BeginScissorMode((int)MathF.Floor(r.Min.X), (int)MathF.Floor(r.Min.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Draws a model into its holder's rectangle, depth-tested among its own meshes only.</summary>
    private static void DrawModel(UiModel model, RectF? clip)
    {
        if (model.Projection is not { } view) return;
        var area = UiTree.Intersect(clip, view.Viewport)!.Value;
        if (area.Width < 1 || area.Height < 1) return;
        Clip(area);
        // Clear only the depth inside the rectangle, so the scene and other models do not hide this one.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);

        var vp = view.Viewport;
        var pixels = ((int)vp.Min.X, (int)(Rendering.Graphics.TargetSize.Height - vp.Max.Y), (int)MathF.Ceiling(vp.Width), (int)MathF.Ceiling(vp.Height));
        var scene = model.Holder.GameObject.Scene;
        Rendering.Graphics.BeginView(view.View, view.Projection, view.Eye, RenderSettings.Of(scene).Resolve(scene), pixels);
        var frustum = Frustum.FromViewProjection(view.ViewProjectionMatrix);
        foreach (var r in model.Renderers) r.Draw(frustum);
        Rendering.Graphics.EndView();
        Clip(clip);
    }

    /// <summary>Loads a font now (start-up does this as a loading step, so the first frame does not stall).</summary>
    public void Preload(string fontName) => FontFor(fontName);

    private void DrawImage(Image image, RectF r, float k)
    {
        var color = ToRaylib(image.EffectiveColor);
        if (color.A == 0) return;
        var angle = -image.Transform.LocalEulerAngles.Z;
        var texture = image.Sprite == null ? (Texture2D?)null : TextureFor(image.Sprite);
        if (texture is { } tex)
        {
            var dest = image.PreserveAspect ? Fit(r, tex.Width, tex.Height) : r;
            var pivot = image.Rect.Pivot;
            var origin = new Vector2(dest.Width * pivot.X, dest.Height * (1 - pivot.Y));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(dest.Min.X + origin.X, dest.Min.Y + origin.Y, dest.Width, dest.Height), origin, angle, color);
        }
        else if (image.CornerRadius > 0)
        {
            var radius = Math.Min(image.CornerRadius * k * 2 / Math.Max(1, Math.Min(r.Width, r.Height)), 1f);
            Raylib.DrawRectangleRounded(new Rectangle(r.Min.X, r.Min.Y, r.Width, r.Height), radius, 12, color);
        }
        else
        {
            var origin = new Vector2(r.Width / 2, r.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(r.Min.X + origin.X, r.Min.Y + origin.Y, r.Width, r.Height), origin, angle, color);
        }
    }

    /// <summary>Draws a label; returns where a caret at the end of its text (or at the focused field's caret) would stand.</summary>
    private Vector2? DrawText(Text label, RectF r, float k)
    {
        var color = ToRaylib(label.EffectiveColor);
        if (color.A == 0) return null;
        var font = FontFor(label.FontName);
        var size = label.FontSize * k;
        var spacing = size / 40f;
        var lines = label.Wrap ? WrapLines(font, label.text, size, spacing, r.Width) : label.text.Split('\n');
        var lineHeight = size * 1.15f;
        var blockHeight = lines.Count * lineHeight;
        var row = (int)label.Alignment / 3;
        var col = (int)label.Alignment % 3;
        var y = row switch { 0 => r.Min.Y, 1 => r.Min.Y + (r.Height - blockHeight) / 2, _ => r.Max.Y - blockHeight };
        var caretIndex = FocusedFieldOf(label)?.CaretPosition ?? label.text.Length;
        Vector2? caret = null;
        var consumed = 0;
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = col switch { 0 => r.Min.X, 1 => r.Min.X + (r.Width - width) / 2, _ => r.Max.X - width };
            var top = MathF.Round(y + (lineHeight - size) / 2);
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), top), size, spacing, color);
            if (caret == null && caretIndex <= consumed + line.Length)
            {
                var before = line[..Math.Clamp(caretIndex - consumed, 0, line.Length)];
                caret = new Vector2(x + (before.Length == 0 ? 0 : Raylib.MeasureTextEx(font, before, size, spacing).X + spacing), top);
            }
            consumed += line.Length + 1;
            y += lineHeight;
        }
        return caret;
    }

    private static IReadOnlyList<string> WrapLines(Font font, string text, float size, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    private Font FontFor(string name)
    {
        var path = fonts.PathOf(name);
        var key = path ?? "";
        if (loadedFonts.TryGetValue(key, out var f)) return f;
        if (path == null || !File.Exists(path)) f = Raylib.GetFontDefault();
        else
        {
            // Latin, Latin-1 and the general punctuation block cover the labels of the interface.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat(Enumerable.Range(0x2010, 0x30)).ToArray();
            f = Raylib.LoadFontEx(path, GlyphSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        loadedFonts[key] = f;
        return f;
    }

    private Texture2D? TextureFor(Sprite sprite)
    {
        if (sprite.GpuHandle is (Texture2D t, int version) && version == sprite.Version) return t;
        if (sprite.GpuHandle is (Texture2D old, int _)) Raylib.UnloadTexture(old);
        Texture2D tex;
        if (sprite.Path != null)
        {
            if (!fileTextures.TryGetValue(sprite.Path, out tex))
            {
                if (!File.Exists(sprite.Path)) return null;
                tex = Raylib.LoadTexture(sprite.Path);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                fileTextures[sprite.Path] = tex;
            }
            return tex;
        }
        tex = UploadPixels(sprite.Rgba!, sprite.Width, sprite.Height);
        sprite.GpuHandle = (tex, sprite.Version);
        return tex;
    }

    private static unsafe Texture2D UploadPixels(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private static RectF Fit(RectF r, int w, int h)
    {
        var s = Math.Min(r.Width / w, r.Height / h);
        var size = new Vector2(w * s, h * s);
        return new RectF(r.Min + (r.Size - size) / 2, size);
    }

    private static RColor ToRaylib(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var f in loadedFonts.Values) Raylib.UnloadFont(f);
        foreach (var t in fileTextures.Values) Raylib.UnloadTexture(t);
        loadedFonts.Clear();
        fileTextures.Clear();
    }
}
