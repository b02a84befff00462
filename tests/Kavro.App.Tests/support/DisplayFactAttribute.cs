namespace Kavro.App.Tests.Support;

/// <summary>A test that opens the real window: skipped, with the reason shown, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display (./kavro test starts Xvfb)";
    }
}
