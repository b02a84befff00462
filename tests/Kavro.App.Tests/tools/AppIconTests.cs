using Kavro.Tools;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Tools;

/// <summary>The program's icon, as make-icon draws it and as the package installs it from assets/icon.</summary>
public class AppIconTests
{
    [DisplayFact]
    public void Draw_PutsTheCharacterOnARoundBadge_WithSeeThroughCorners_AsTheShippedIconShows()
    {
        var icon = OffscreenGraphics.Run(AppIcon.Draw);

        Assert.Equal((AppIcon.Size, AppIcon.Size), (icon.Width, icon.Height));
        const int last = AppIcon.Size - 1;
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) })
            Assert.Equal(0, icon.GetPixel(x, y).A8);
        // The badge is opaque from its rim to its middle, where the character's face is.
        foreach (var (x, y) in new[] { (AppIcon.Size / 2, 10), (10, AppIcon.Size / 2), (AppIcon.Size / 2, AppIcon.Size / 2) })
            Assert.Equal(255, icon.GetPixel(x, y).A8);
        Assert.NotEqual(icon.GetPixel(AppIcon.Size / 2, 10), icon.GetPixel(AppIcon.Size / 2, AppIcon.Size / 2));

        var shipped = Screenshots.Load(Path.Combine(Repository.Root(), "assets", "icon", AppIcon.FileName));
        var db = Screenshots.Decibels(shipped, icon);
        Assert.True(db >= Screenshots.AlikeDecibels, $"assets/icon/{AppIcon.FileName} is not what make-icon draws ({db:F1} dB): draw it again");
    }
}
