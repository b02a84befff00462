/*
 * Checks that part icons are drawn into the data folder once, reused from there, and redrawn when
 * a kept file is unusable. PartIcons.Load returns a queue of drawings still to be done, and
 * nothing is painted until they are run; DrawAll runs them here, inside the offscreen graphics.
 * PartIconPainter spreads such a queue over frames and is tested apart, with plain counters for
 * drawings.
 */
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The part icons kept in the data folder: drawn once, and drawn again when a kept file is spoilt.</summary>
public sealed class PartIconsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets an empty folder of its
    /// own, removed again in Dispose.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kavro-icons-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private string Icon(string panel, string item) => Path.Combine(PartIcons.Folder(data), panel, item + ".png");

    [DisplayFact]
    public void SpoiltIconFiles_AreDrawnAgain_IntoThePicturesInPlace_TheOthersAreKept_AndIconsOfEarlierLooksAreRemoved()
    {
        // An icon under another version's folder; after loading, only the current folder may
        // remain under icons.
        var earlier = Path.Combine(data, "icons", "v1", "Hair");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, "Men-Hair-1.png"), "old look");

        var (first, again, sprite, blankUntilDrawn) = OffscreenGraphics.Run(() =>
        {
            var engine = new Engine();
            engine.Services.Set(new DataFolderPath(data));
            var first = DrawAll(PartIcons.Load(engine, canDraw: true));
            // Two ways to be spoilt: a file that is not a picture at all, and a valid picture of
            // the wrong size. The Beard icon stays good and only gets an old write time, which a
            // needless redraw would replace.
            File.WriteAllText(Icon("Hair", "Men-Hair-2"), "damaged");
            ImageCodec.Save(new ImageData(16, 16), Icon("Top", "Tex-3"));
            File.SetLastWriteTimeUtc(Icon("Beard", "Beard-1"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            // A second engine on the same folder stands for the next start, which has to judge the
            // files it finds.
            var redrawn = new Engine();
            redrawn.Services.Set(new DataFolderPath(data));
            var drawings = PartIcons.Load(redrawn, canDraw: true);
            // The tile's picture is there from the start, and blank until its drawing runs.
            var sprite = redrawn.Resources.Load<Sprite>(UIManager.IconRoot + "Hair/Men-Hair-2")!;
            var blank = sprite.Rgba!.All(b => b == 0);
            return (first, DrawAll(drawings), sprite, blank);
        });

        Assert.Equal([PartIcons.Folder(data)], Directory.GetDirectories(Path.Combine(data, "icons")));
        // Each icon drawn is one picture (a tinted part's overlay is kept beside it).
        Assert.Equal(Directory.GetFiles(PartIcons.Folder(data), "*.png", SearchOption.AllDirectories)
            .Count(f => !f.EndsWith(PartIcons.TintSuffix + ".png", StringComparison.Ordinal)), first);
        Assert.Equal(2, again);
        foreach (var file in new[] { Icon("Hair", "Men-Hair-2"), Icon("Top", "Tex-3") })
            Assert.Equal((PartIcons.Side, PartIcons.Side), (ImageCodec.DecodeFile(file)!.Width, ImageCodec.DecodeFile(file)!.Height));
        Assert.Equal(2020, File.GetLastWriteTimeUtc(Icon("Beard", "Beard-1")).Year);
        Assert.True(blankUntilDrawn);
        // The sprite was fetched before its drawing ran, so equal pixels show that the drawing
        // filled the existing picture rather than making another.
        Assert.Equal(ImageCodec.DecodeFile(Icon("Hair", "Men-Hair-2"))!.Rgba, sprite.Rgba);
        Assert.Equal(1, sprite.Version);
    }

    [DisplayFact]
    public void AFreshDataFolder_GetsEveryIconDrawn()
    {
        var drawn = OffscreenGraphics.Run(() =>
        {
            var engine = new Engine();
            engine.Services.Set(new DataFolderPath(data));
            return DrawAll(PartIcons.Load(engine, canDraw: true));
        });

        // Without this, no drawings and no files would also compare as equal.
        Assert.True(drawn > 0);
        Assert.Equal(drawn, Directory.GetFiles(PartIcons.Folder(data), "*.png", SearchOption.AllDirectories)
            .Count(f => !f.EndsWith(PartIcons.TintSuffix + ".png", StringComparison.Ordinal)));
    }

    // Quick drawings all go in one frame; one that takes a frame's time leaves the rest for the next
    // frames. The painter's object says when they are all there.
    [Fact]
    public void ThePainter_DrawsAsManyIconsAsAFramesTimeAllows_ThenGoesInactive()
    {
        // Time is checked between drawings, so a slow one runs to its end and then closes the
        // frame. With 0.25 s a frame and 0.3 s for a slow drawing, frame one does quick, quick,
        // slow (3), frame two quick, slow (5), and frame three the last quick (6), after which the
        // painter goes inactive.
        var host = new HeadlessHost();
        var drawn = 0;
        Action quick = () => drawn++;
        Action slow = () =>
        {
            Thread.Sleep(300);
            drawn++;
        };
        var painter = host.Engine.Scenes.Active.Create("PartIcons");
        painter.AddComponent(new PartIconPainter
        {
            Drawings = new Queue<Action>([quick, quick, slow, quick, slow, quick]),
            FrameTime = TimeSpan.FromSeconds(0.25),
        });

        var seen = new List<(int, bool)>();
        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            seen.Add((drawn, painter.ActiveSelf));
        }

        Assert.Equal([(3, true), (5, true), (6, false), (6, false)], seen);
    }

    private static int DrawAll(Queue<Action> drawings)
    {
        // Taken first, because running the drawings empties the queue.
        var count = drawings.Count;
        while (drawings.TryDequeue(out var draw)) draw();
        return count;
    }
}
