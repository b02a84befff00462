using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class EnvironmentSelectorTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    private UIManager Ui => screen.Ui;

    private void Swipe(float dx)
    {
        screen.Host.Drag(screen.Centre(Ui.Enviroment), new Vector2(dx, 0));
        screen.Host.Advance(0.5f);
    }

    [Fact]
    public void Cards_FollowTheCatalogue_TheFirstIsChosenAtOpening_AndSwipesChooseTheCurrentCard()
    {
        // Every opening of the main screen starts again at the first place.
        screen.Saver.EnvirmentPos = 5;
        screen.Open();
        var cards = Ui.Enviroment.Find("Content")!.Transform.Children;
        Assert.Equal(["Christmas", "Classroom", "Office", "Home", "Temple", "Farm", "City", "Haveli"], cards.Select(c => c.Name));
        Assert.Equal("Office", cards[2].GameObject.Find("Image/Text")!.GetComponent<Text>()!.text);
        Assert.Same(screen.Engine.Resources.Load<Sprite>(EnvironmentPictures.ResourcePath("Office")),
            cards[2].GameObject.Find("Image")!.GetComponent<Image>()!.Sprite);

        screen.Host.Advance(1.2f);
        Assert.True(Ui.Enviroment.GetComponent<CreateProfile>()!.Enabled);
        Assert.Equal(0, screen.Saver.EnvirmentPos);

        Swipe(-120);
        Swipe(-120);
        Assert.Equal(2, screen.Saver.EnvirmentPos);
        Assert.True(cards[2].GameObject.Find("Button")!.ActiveSelf);
    }

    [Fact]
    public void CardButton_GoesOnToTheLineUp_WithTheCarouselsPlace()
    {
        screen.Host.Advance(1.2f);
        Swipe(-120);
        // The card's button passes the action on whichever card holds it.
        var current = Ui.Enviroment.Find("Content/Classroom/Button")!;
        current.GetComponent<Button>()!.onClick.Invoke();
        screen.Host.Advance(1f);

        Assert.True(screen.Panel("ChooseCharecter").ActiveSelf);
        Assert.Equal(1, screen.Saver.EnvirmentPos);
    }
}

public sealed class EnvironmentPicturesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavro-env-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void CachedPicturesAreUsed_MissingOrDamagedOnesWaitToBeDrawn()
    {
        var cache = Path.Combine(folder, EnvironmentPictures.Folder);
        Directory.CreateDirectory(cache);
        var red = ImageData.Generate(EnvironmentPictures.Width, EnvironmentPictures.Height, (_, _) => new Color(1, 0, 0));
        ImageCodec.Save(red, Path.Combine(cache, "City.png"));
        File.WriteAllBytes(Path.Combine(cache, "Farm.png"), [1, 2, 3]);

        using var screen = new MainScreenHost(folder);
        var pictures = screen.Engine.Scenes.Find("EnvironmentPictures")!.GetComponent<EnvironmentPictures>()!;
        var city = screen.Engine.Resources.Load<Sprite>(EnvironmentPictures.ResourcePath("City"))!;
        var farm = screen.Engine.Resources.Load<Sprite>(EnvironmentPictures.ResourcePath("Farm"))!;

        Assert.Equal(255, city.Rgba![0]);
        Assert.NotEqual(255, farm.Rgba![0]);
        // Without a window nothing is drawn: seven places still wait.
        Assert.Equal(7, pictures.Missing);
    }
}
