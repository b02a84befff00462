using Kavro.Platform.Rendering;

namespace Kavro.App.VideoEditor;

/// <summary>A gallery video and the part of it to keep, in seconds from its start.</summary>
public sealed record EditClip(string Path, double InSeconds, double OutSeconds);

/// <summary>A text over the first 2 seconds, in one of the watermark's six fonts (by its index) and a colour.</summary>
public sealed record TitleCard(string Text, int FontIndex, Color Colour)
{
    /// <summary>Whether there is anything to draw: a title of spaces only is none.</summary>
    public bool Shows => !string.IsNullOrWhiteSpace(Text);
}

/// <summary>The export's picture: 16:9 at 1280x720 as recorded, or 9:16 at 720x1280 following the active character.</summary>
public enum ExportShape { Landscape, Portrait }

/// <summary>What to export: the clips joined in order, each with its own trim, an optional title and the shape.</summary>
public sealed record EditPlan(IReadOnlyList<EditClip> Clips, TitleCard? Title, ExportShape Shape);

/// <summary>How far an export is (0..1) and, once that can be told, how long it will still take.</summary>
public readonly record struct ExportProgress(double Fraction, TimeSpan? TimeLeft);

/// <summary>An export that could not be made; the message says why in words a user can read.</summary>
public sealed class VideoExportException(string message) : Exception(message);
