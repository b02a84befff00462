using Kavro.Platform.Rendering;
using Xunit.Sdk;

namespace Kavro.App.Tests.Support;

/// <summary>The screenshot checks on small made-up pictures: each accepts what it should and refuses the rest.</summary>
public sealed class ScreenshotsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-shots-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A picture by its name: "blank" one colour; "scene" a gradient; "scene+sway" the same with
    // a small patch changed; "other" a different gradient.
    private string Picture(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        var image = ImageData.Generate(160, 90, name switch
        {
            "blank" => (_, _) => new Color(0.2f, 0.3f, 0.4f),
            "other" => (u, v) => new Color(1 - v, u, 0.8f),
            _ => (u, v) => new Color(u, v, 0.3f),
        });
        if (name == "scene+sway")
            for (var y = 40; y < 44; y++)
                for (var x = 70; x < 74; x++) image.SetPixel(x, y, new Color(1, 1, 1));
        ImageCodec.Save(image, path);
        return path;
    }

    [Fact]
    public void Checks_AcceptWhatTheyExpect()
    {
        Screenshots.AssertPicture(Picture("scene"));
        Screenshots.AssertAlike(Picture("scene"), Picture("scene+sway"));
        Screenshots.AssertChanged(Picture("scene"), Picture("other"));
        Screenshots.AssertDistinct([Picture("scene"), Picture("other")]);
        Screenshots.AssertSequence([Picture("scene"), Picture("other"), Picture("scene")]);
    }

    public static TheoryData<string, Action<ScreenshotsTests>> Refusals => new()
    {
        { "is blank", t => Screenshots.AssertPicture(t.Picture("blank")) },
        { "looks like", t => Screenshots.AssertChanged(t.Picture("scene"), t.Picture("scene+sway")) },
        { "differs from", t => Screenshots.AssertAlike(t.Picture("scene"), t.Picture("other")) },
        { "looks like", t => Screenshots.AssertDistinct([t.Picture("scene"), t.Picture("other"), t.Picture("scene+sway")]) },
        { "is blank", t => Screenshots.AssertSequence([t.Picture("scene"), t.Picture("blank")]) },
        { "looks like", t => Screenshots.AssertSequence([t.Picture("scene"), t.Picture("other"), t.Picture("other")]) },
        { "no screenshot", t => Screenshots.AssertPicture(Path.Combine(t.folder, "missing.png")) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Checks_RefuseWhatTheyDoNotExpect(string message, Action<ScreenshotsTests> check) =>
        Assert.Contains(message, Assert.Throws<TrueException>(() => check(this)).Message);
}
