using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

/// <summary>A fact that needs a display for GL; skipped with a message when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GraphicsContext.DisplayAvailable) Skip = "Needs a display: run under xvfb-run or set DISPLAY.";
    }
}
