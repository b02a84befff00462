/*
 * Paints the interface in one pass per frame: models are rendered to textures first, then each
 * canvas's graphics are drawn in tree order under their mask's clip, and the focus ring follows on
 * its canvas. Drawing a label or image pulls in what it needs on first use, through a font cache
 * keyed by file and glyph size and a texture cache keyed by file path. Font glyphs can be
 * rasterised ahead on a worker thread, but uploading them happens where drawing does. Dispose
 * frees the fonts and file textures held here and must run while the raylib window still exists.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kavro.Platform.Host;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kavro.Platform.UI;

/// <summary>Draws every canvas over the 3D picture with raylib.</summary>
public sealed class UiRenderer(FontLibrary fonts) : IFrameRenderer, IDisposable
{
    /// <summary>Glyphs are rasterised at these pixel sizes; a label uses the smallest that is not much smaller than it, so big titles stay sharp.</summary>
    internal static readonly int[] GlyphSizes = [48, 96, 176];
    /// <summary>
    /// Touched without locking, so only the drawing thread may use it once drawing has begun. A
    /// font that could not be rasterised is stored too, as raylib's default, so its file is not
    /// looked for again on each draw.
    /// </summary>
    private readonly Dictionary<(string Path, int Glyphs), LoadedFont> loadedFonts = new();
    /// <summary>
    /// Work started by Prepare and not yet claimed. FontFor removes an entry when it takes the
    /// atlas over; whatever remains is discarded in Dispose.
    /// </summary>
    private readonly ConcurrentDictionary<(string Path, int Glyphs), Task<FontAtlas?>> preparing = new();

    /// <summary>A font's atlas, and how much larger than the label to ask raylib for text (see <see cref="FontFit"/>).</summary>
    private readonly record struct LoadedFont(Font Font, float Scale);
    /// <summary>
    /// Shared by all sprites with the same path and owned here. Textures made from a sprite's own
    /// pixels are kept on the sprite instead.
    /// </summary>
    private readonly Dictionary<string, Texture2D> fileTextures = new();

    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> graphics = [];
    private readonly ModelViewRenderer modelViews = new();

    public int Order => 100;

    /// <summary>Draw calls, triangles and views of the models drawn inside the interface in the last frame.</summary>
    public (int DrawCalls, int Triangles, int Views) ModelFigures => (modelViews.DrawCalls, modelViews.Triangles, modelViews.ViewsDrawn);

    public void Render(Engine engine)
    {
        // Must come before the canvases: the ModelView case below draws the texture that this call
        // fills.
        modelViews.RenderAll(engine);
        var focus = KeyboardFocus.Of(engine);
        UiTree.Canvases(engine, canvases);
        foreach (var canvas in canvases)
        {
            // Turns canvas units into window pixels. Rectangles from ScreenRect already include
            // it; font sizes, corner radii and shadows do not, so they are multiplied by it where
            // they are drawn.
            var k = canvas.ScaleFactor;
            SceneGraph.RectF? clip = null;
            UiTree.Graphics(canvas, graphics);
            foreach (var g in graphics)
            {
                var wanted = Mask.ClipOf(g.GameObject);
                // The scissor changes only when a graphic's clip differs from the one before, so a
                // run of items under one mask sets it once.
                if (wanted != clip) Clip(clip = wanted);
                var rect = UiLayout.ScreenRect(g.Rect);
                switch (g)
                {
                    case Image image: DrawImage(image, rect, k); break;
                    case Text text: DrawText(text, rect, k); break;
                    case RawImage raw: DrawRaw(raw, rect); break;
                    // A view that has no target yet matches no case and draws nothing.
                    case ModelView view when view.Target is { } target:
                        DrawTexture(target.ColorTexture, rect, flipped: true, ToRaylib(view.EffectiveColor), 0, new Vector2(0.5f, 0.5f));
                        break;
                }
            }
            // Each canvas starts with clip at null, so the scissor must really be off here;
            // otherwise the last mask would also cut the focus ring and the next canvas.
            if (clip != null) Clip(null);
            if (focus?.Focused is { } focused && UiLayout.CanvasOf(focused.GameObject) == canvas) DrawFocusRing(focused, focus.RingColor, k);
        }
    }

    /// <summary>A ring just outside the focused button, following its rounded corners.</summary>
    private static void DrawFocusRing(Button button, Rendering.Color color, float k)
    {
        var r = UiLayout.ScreenRect(button.Rect);
        var grow = 6 * k;
        var rect = new Rectangle(r.Min.X - grow, r.Min.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        // The ?? applies to the whole sum: with k = 1, a corner radius of 20 gives 26, and a
        // button without an Image gives just the 6 of the margin.
        var radius = (button.TargetGraphic as Image)?.CornerRadius * k + grow ?? grow;
        // Raylib wants the radius as a share of half the shorter side: 26 on a ring 64 high gives
        // 52 / 64, about 0.81. The inner Max prevents dividing by zero on an empty rectangle.
        var roundness = Math.Clamp(2 * radius / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, 4 * k, ToRaylib(color));
    }

    private static void Clip(SceneGraph.RectF? clip)
    {
        // Ends the previous region before a new one begins; with null, drawing stays unclipped.
        // The scissor takes whole pixels, so the corner is rounded down and the size up: 10.4 and
        // 20.2 become 10 and 21.
        Raylib.EndScissorMode();
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.Min.X), (int)MathF.Floor(c.Min.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    private static void DrawRaw(RawImage raw, SceneGraph.RectF r)
    {
        var color = ToRaylib(raw.EffectiveColor);
        if (color.A == 0) return;
        // Turned about its pivot like an image (a wheel's disc).
        var angle = -raw.Transform.LocalEulerAngles.Z;
        var pivot = raw.Rect.Pivot;
        // A plain texture wins when both sources are set; with neither, nothing is drawn.
        if (raw.Texture is { } texture)
        {
            var dest = raw.PreserveAspect ? Fit(r, texture.Width, texture.Height) : r;
            DrawTexture(texture.Handle, dest, flipped: false, color, angle, pivot);
        }
        else if (raw.RenderTexture is { } target)
        {
            var dest = raw.PreserveAspect ? Fit(r, target.Width, target.Height) : r;
            DrawTexture(target.ColorTexture, dest, flipped: true, color, angle, pivot);
        }
    }

    // Render textures hold their rows bottom first.
    private static void DrawTexture(Texture2D tex, SceneGraph.RectF dest, bool flipped, RColor color, float angle, Vector2 pivot)
    {
        // Raylib puts the origin at the destination's position and turns about it, so the origin
        // is added to the corner below to keep an unturned picture in place. The pivot counts y
        // upwards but the window downwards: pivot (0.5, 0) on 200 by 100 gives (100, 100), the
        // middle of the bottom edge.
        var origin = new Vector2(dest.Width * pivot.X, dest.Height * (1 - pivot.Y));
        // A negative source height makes raylib read the rows in reverse, which turns a render
        // texture upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height),
            new Rectangle(dest.Min.X + origin.X, dest.Min.Y + origin.Y, dest.Width, dest.Height), origin, angle, color);
    }

    /// <summary>Loads a font now (start-up does this as a loading step, so the first frame does not stall).</summary>
    public void Preload(string fontName) => FontFor(fontName, GlyphSizes[0]);

    /// <summary>
    /// Starts rasterising a font's glyphs for labels of <paramref name="pixelSize"/> on a worker thread;
    /// the first label drawn with it, or <see cref="Preload"/>, then only uploads them. Called on the
    /// window's thread, or on another before this renderer first draws.
    /// </summary>
    public void Prepare(string fontName, float pixelSize = 0)
    {
        // The default size of 0 selects the smallest glyph size, the same key Preload uses.
        var key = KeyOf(fontName, pixelSize);
        // A font without a known path starts no task; FontFor gives it the default font. GetOrAdd
        // keeps repeated calls from replacing work that is already pending.
        if (key.Path.Length > 0 && !loadedFonts.ContainsKey(key)) preparing.GetOrAdd(key, k => Task.Run(() => Rasterise(k, fontName)));
    }

    private void DrawImage(Image image, SceneGraph.RectF r, float k)
    {
        var color = ToRaylib(image.EffectiveColor);
        if (color.A == 0) return;
        // Negated because scene angles run counter-clockwise with y up, while raylib turns
        // clockwise with y down.
        var angle = -image.Transform.LocalEulerAngles.Z;
        // Also null when the sprite's file is missing; the image then appears as a shape in its
        // colour, like one without a sprite.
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
            if (image.Shadow > 0) DrawShadow(r, image.CornerRadius * k, image.Shadow * k, color.A);
            DrawRounded(r, image.CornerRadius * k, color);
        }
        else
        {
            var origin = new Vector2(r.Width / 2, r.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(r.Min.X + origin.X, r.Min.Y + origin.Y, r.Width, r.Height), origin, angle, color);
        }
    }

    private static void DrawRounded(SceneGraph.RectF r, float radiusPixels, RColor color)
    {
        // A radius of 10 on a 100 by 40 box gives 20 / 40 = 0.5. At the cap of 1 the short sides
        // become half circles.
        var roundness = Math.Min(radiusPixels * 2 / Math.Max(1, Math.Min(r.Width, r.Height)), 1f);
        Raylib.DrawRectangleRounded(new Rectangle(r.Min.X, r.Min.Y, r.Width, r.Height), roundness, 16, color);
    }

    // A few widening translucent layers read as a soft shadow without a blur pass.
    private static void DrawShadow(SceneGraph.RectF r, float radius, float drop, byte alpha)
    {
        const int Layers = 6;
        for (var i = Layers; i >= 1; i--)
        {
            // For a drop of 12 the layers grow by 12, 10, 8, 6, 4 and 2 pixels, all centred 9.6
            // pixels lower than the box. They overlap most near the middle, so the faint alphas
            // add up there and fade outwards.
            var grow = drop * i / Layers;
            var layer = new SceneGraph.RectF(r.Min + new Vector2(-grow, drop * 0.8f - grow), r.Size + new Vector2(2 * grow));
            DrawRounded(layer, radius + grow, new RColor((byte)30, (byte)40, (byte)80, (byte)(alpha * 0.035f)));
        }
    }

    private void DrawText(Text label, SceneGraph.RectF r, float k)
    {
        // An empty label still goes on when it has a caret, so a focused empty input shows its
        // cursor.
        if (string.IsNullOrEmpty(label.text) && label.CaretIndex < 0) return;
        var color = ToRaylib(label.EffectiveColor);
        if (color.A == 0) return;
        var size = label.FontSize * k;
        var (font, scale) = FontFor(label.FontName, size);
        // The height raylib is asked for, corrected by the font's scale. Measuring and drawing
        // must use this same value or alignment and caret drift; line height and caret height use
        // the unscaled size.
        var asked = size * scale;
        var spacing = size / 40f;
        var lines = LinesOf(label, font, asked, spacing, r.Width);
        var lineHeight = size * 1.15f;
        var blockHeight = lines.Count * lineHeight;
        // The arithmetic relies on the enum running row by row, three columns each: value 5 gives
        // row 1 and column 2, middle right.
        var row = (int)label.Alignment / 3;
        var col = (int)label.Alignment % 3;
        var y = row switch { 0 => r.Min.Y, 1 => r.Min.Y + (r.Height - blockHeight) / 2, _ => r.Max.Y - blockHeight };
        var caret = label.CaretIndex;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = Raylib.MeasureTextEx(font, line, asked, spacing).X;
            var x = col switch { 0 => r.Min.X, 1 => r.Min.X + (r.Width - width) / 2, _ => r.Max.X - width };
            var top = MathF.Round(y + (lineHeight - size) / 2);
            // Here caret is relative to the current line. For "ab" and "cd" with index 4, the
            // first line fails (4 > 2), then 3 is taken off and the second draws it after "c".
            // Once passed it is negative, so no later line draws it again.
            var hasCaret = caret >= 0 && caret <= line.Length;
            var before = hasCaret && caret > 0 ? Raylib.MeasureTextEx(font, line[..caret], asked, spacing).X : 0;
            var thickness = Math.Max(2f, size / 16);
            // A long line being edited slides left so the caret stays inside the box.
            if (hasCaret && x + before + thickness > r.Max.X) x = r.Max.X - before - thickness;
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), top), asked, spacing, color);
            if (hasCaret) Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x + before), top, thickness, size), color);
            // Wrapping drops the space between lines.
            caret -= line.Length + 1;
            y += lineHeight;
        }
    }

    // The lines of a label are kept until its text, size or width changes.
    private sealed class LabelLines
    {
        public string? Text;
        public float Size;
        public float Width;
        public bool Wrap;
        public IReadOnlyList<string> Lines = [];
    }

    /// <summary>
    /// Holds labels weakly, so a cached entry disappears with its label and needs no removal.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, LabelLines> labelLines = [];

    private IReadOnlyList<string> LinesOf(Text label, Font font, float size, float spacing, float width)
    {
        var cached = labelLines.GetOrCreateValue(label);
        var text = label.text ?? "";
        // Comparing references avoids reading the text every frame; an equal but new string only
        // costs a recount. Width matters only when wrapping, since splitting at line breaks does
        // not depend on it.
        if (!ReferenceEquals(cached.Text, text) || cached.Size != size || cached.Wrap != label.Wrap || (label.Wrap && cached.Width != width))
        {
            cached.Lines = label.Wrap ? WrapLines(font, text, size, spacing, width) : text.Split('\n');
            (cached.Text, cached.Size, cached.Width, cached.Wrap) = (text, size, width, label.Wrap);
        }
        return cached.Lines;
    }

    private static List<string> WrapLines(Font font, string text, float size, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length test lets a word wider than the box stand on a line of its own,
                // overflowing, instead of adding an empty line before it. Words are not split.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            // Runs for an empty paragraph too, so blank lines keep their height and there is at
            // least one line to carry a caret.
            lines.Add(line);
        }
        return lines;
    }

    // Latin, Latin-1 and the general punctuation block cover the labels of the interface.
    internal static readonly int[] InterfaceCodepoints =
        [.. Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat(Enumerable.Range(0x2010, 0x30))];

    private LoadedFont FontFor(string name, float pixelSize)
    {
        var key = KeyOf(name, pixelSize);
        if (loadedFonts.TryGetValue(key, out var loaded)) return loaded;
        // Result waits if the worker is still busy. Removing the entry passes the atlas to this
        // method, so Dispose will not discard it as well.
        var atlas = preparing.TryRemove(key, out var prepared) ? prepared.Result : Rasterise(key, name);
        if (atlas == null) loaded = new LoadedFont(Raylib.GetFontDefault(), 1);
        else
        {
            var f = atlas.Upload();
            // Mipmaps keep small labels drawn from a large atlas free of shimmer.
            var texture = f.Texture;
            // The mipmap count is updated through the reference, and Font is a struct, so the copy
            // has to be written back. The count then tells whether trilinear filtering has levels
            // to blend.
            Raylib.GenTextureMipmaps(ref texture);
            f.Texture = texture;
            Raylib.SetTextureFilter(f.Texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            loaded = new LoadedFont(f, atlas.Scale);
        }
        loadedFonts[key] = loaded;
        return loaded;
    }

    // A font's file and the glyph size that serves labels of this size: the smallest not much smaller.
    private (string Path, int Glyphs) KeyOf(string name, float pixelSize)
    {
        // Starts at the largest size, which stays for labels beyond the table. A 56 pixel label
        // needs 47.6 and takes 48, a 57 pixel one needs 48.45 and takes 96, and a 300 pixel one
        // keeps 176.
        var glyphs = GlyphSizes[^1];
        foreach (var g in GlyphSizes)
            if (g >= pixelSize * 0.85f) { glyphs = g; break; }
        return (fonts.PathOf(name) ?? "", glyphs);
    }

    /// <summary>
    /// Runs on Prepare's worker as well as on the drawing thread, so it must stay clear of the
    /// unlocked caches and of GPU calls.
    /// </summary>
    private FontAtlas? Rasterise((string Path, int Glyphs) key, string name) =>
        File.Exists(key.Path) ? FontAtlas.Rasterise(key.Path, fonts.CodepointsOf(name)?.ToArray() ?? InterfaceCodepoints, key.Glyphs) : null;

    private Texture2D? TextureFor(Sprite sprite)
    {
        // The version tells whether the sprite's pixels changed since the upload; a match needs no
        // GPU work.
        if (sprite.GpuHandle is (Texture2D t, int version) && version == sprite.Version) return t;
        if (sprite.GpuHandle is (Texture2D old, int _)) Unload(old);
        Texture2D tex;
        if (sprite.Path != null)
        {
            if (!fileTextures.TryGetValue(sprite.Path, out tex))
            {
                // A missing file is not remembered, so it is looked for again at the next draw and
                // picked up if it appears.
                if (!File.Exists(sprite.Path)) return null;
                tex = Raylib.LoadTexture(sprite.Path);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                fileTextures[sprite.Path] = tex;
            }
            return tex;
        }
        // A sprite without a path must bring its own pixels, four bytes each.
        tex = UploadPixels(sprite.Rgba!, sprite.Width, sprite.Height);
        sprite.GpuHandle = (tex, sprite.Version);
        return tex;
    }

    private static unsafe Texture2D UploadPixels(byte[] rgba, int width, int height)
    {
        // Pinned only while raylib copies the pixels to the GPU. The memory belongs to the managed
        // array, so the raylib image must not be unloaded.
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Rendering.GpuTally.Texture(width * 4L * height, +1);
            return tex;
        }
    }

    /// <summary>
    /// Takes back exactly what UploadPixels counted. File textures are never added to that tally,
    /// so Dispose unloads them directly.
    /// </summary>
    private static void Unload(Texture2D texture)
    {
        Raylib.UnloadTexture(texture);
        Rendering.GpuTally.Texture(texture.Width * 4L * texture.Height, -1);
    }

    private static SceneGraph.RectF Fit(SceneGraph.RectF r, int w, int h)
    {
        // The smaller ratio keeps the whole picture inside: 64 by 64 in 200 by 100 scales by
        // 1.5625 to 100 by 100, and centring moves it 50 to the right.
        var s = Math.Min(r.Width / w, r.Height / h);
        var size = new Vector2(w * s, h * s);
        return new SceneGraph.RectF(r.Min + (r.Size - size) / 2, size);
    }

    private static RColor ToRaylib(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var f in loadedFonts.Values) Raylib.UnloadFont(f.Font);
        // Waits for workers still running, so the glyph data they produce is released too.
        foreach (var atlas in preparing.Values) atlas.Result?.Discard();
        preparing.Clear();
        foreach (var t in fileTextures.Values) Raylib.UnloadTexture(t);
        loadedFonts.Clear();
        fileTextures.Clear();
    }
}
