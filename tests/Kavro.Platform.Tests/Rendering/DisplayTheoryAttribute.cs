using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

/// <summary>A theory that needs a display; skipped with a message when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GraphicsContext.DisplayAvailable) Skip = "Needs a display: run under xvfb-run or set DISPLAY.";
    }
}
