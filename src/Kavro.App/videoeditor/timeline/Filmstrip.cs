using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>
/// A row of pictures spread evenly over a take, left to right: the movie decoder runs in the
/// background at the rate that gives one picture a cell, and each cell shows its picture as it comes.
/// </summary>
public sealed class Filmstrip : Component
{
    public const int PictureWidth = 160;
    public const int PictureHeight = 90;

    private MovieDecoder? decoder;
    private int filled;

    /// <summary>The cells, in order; each shows one picture.</summary>
    public IReadOnlyList<RawImage> Cells { get; init; } = [];

    /// <summary>How many cells show a picture of the take shown.</summary>
    public int Filled => filled;

    public void Show(string path, double length)
    {
        Clear();
        if (length <= 0 || Cells.Count == 0) return;
        // A picture at the start of each cell's stretch of time.
        decoder = MovieDecoder.Open(path, 0, PictureWidth, PictureHeight, Cells.Count / length, out var error);
        if (error != null) Engine.Log.Warn(error);
    }

    protected override void Update()
    {
        if (decoder == null) return;
        while (filled < Cells.Count && decoder.NextPicture() is { } picture)
        {
            var cell = Cells[filled++];
            if (cell.Texture is { } texture) texture.SetPixels(picture);
            else cell.Texture = new Texture(picture, "filmstrip");
            cell.Color = Color.White;
        }
        if (filled == Cells.Count || decoder.Ended) StopDecoder();
    }

    private void Clear()
    {
        StopDecoder();
        filled = 0;
        foreach (var cell in Cells) cell.Color = Color.Clear;
    }

    private void StopDecoder()
    {
        decoder?.Dispose();
        decoder = null;
    }

    protected override void OnDestroy()
    {
        StopDecoder();
        foreach (var cell in Cells) cell.Texture?.Dispose();
    }
}
