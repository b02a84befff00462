/*
 * Checks the carousel of places on the Home panel and the pictures on its cards. The first class
 * moves a main screen without a window by swipes, keys, wheel and clicks, and reads the choice
 * from EnvirmentPos, an index into the catalogue. The carousel moves over time, so the clock is
 * advanced after each input before the result is read. The second class opens a main screen over a
 * prepared picture cache and checks which pictures are taken from it.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.Audio;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class EnvironmentSelectorTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    private UIManager Ui => screen.Ui;

    /// <summary>
    /// A negative distance drags the cards to the left and so brings up the next one. The half
    /// second lets the carousel come to rest, as the place is read afterwards.
    /// </summary>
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

        // Gives the opening time to finish: by then the carousel must be enabled and must have
        // replaced the 5 set above with 0.
        screen.Host.Advance(1.2f);
        Assert.True(Ui.Enviroment.GetComponent<CreateProfile>()!.Enabled);
        Assert.Equal(0, screen.Saver.EnvirmentPos);

        // Each swipe moves one card, 0 to 1 to 2, however quickly they follow each other.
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
        // Raises the button's event directly, without a pointer, so the card's position on screen
        // plays no part.
        current.GetComponent<Button>()!.onClick.Invoke();
        screen.Host.Advance(1f);

        Assert.True(screen.Panel("ChooseCharecter").ActiveSelf);
        Assert.Equal(1, screen.Saver.EnvirmentPos);
    }

    /// <summary>
    /// With four places the valid indexes are 0 to 3, and 4 is the first one past the end. The
    /// place starts at 1, so a refused text shows as 1 with no advert. A trailing space is
    /// accepted, as in .NET's usual integer parsing, while 1.5 and a place's name are not.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 1)]
    [InlineData("0", 0, 1)]
    [InlineData("2", 2, 1)]
    [InlineData("-1", 1, 0)]
    [InlineData("3 ", 3, 1)]
    [InlineData("4", 1, 0)]
    [InlineData("1.5", 1, 0)]
    [InlineData("Office", 1, 0)]
    [InlineData("", 1, 0)]
    public void Select_TakesACatalogueIndexAsText_AnyOtherTextLeavesThePlaceAndShowsNoAdvert(string text, int place, int adverts)
    {
        var shown = 0;
        var selector = new EnvironmentSelector(Ui.Enviroment, screen.Saver, ["Farm", "City", "Haveli", "Office"], () => shown++, () => { }, () => { });
        screen.Saver.EnvirmentPos = 1;

        selector.Select(text);

        Assert.Equal((place, adverts), (screen.Saver.EnvirmentPos, shown));
    }

    [Fact]
    public void CardButton_Clicks_ThroughTheMixersInterfaceGroup()
    {
        var mixer = screen.Engine.Services.Get<AudioMixer>();
        screen.Host.Advance(1.2f);
        // Renders the mixer's next 4800 samples and returns the highest absolute value. Rendering
        // uses the sound up, so each call hears only what comes after the last.
        float Loudest()
        {
            var block = new float[4800];
            mixer.Render(block);
            return block.Max(MathF.Abs);
        }
        void PressGo()
        {
            // Plays off one block first, so that sound left from earlier is not measured as the
            // click.
            Loudest();
            screen.Click(Ui.Enviroment.Find("Content/Christmas/Button")!);
        }

        Assert.Equal(StandardMixer.Ui, Ui.audioManager.outputAudioMixerGroup?.Name);
        mixer.SetFloat(StandardMixer.UiVolume, 0);
        PressGo();
        Assert.True(Loudest() > 0.1f);

        // The first press went on to the line-up, so Home must be in front again before the button
        // can be clicked.
        screen.Switch("ChooseCharecter,Home");
        // Taken as decibels, -80 is a factor of 0.0001, which keeps even a full-scale click below
        // the limit of 0.001.
        mixer.SetFloat(StandardMixer.UiVolume, -80);
        PressGo();
        Assert.True(Loudest() < 0.001f);
    }

    [Fact]
    public void ArrowKeysTheWheelAndAClickOnANeighbour_MoveTheCarousel_TheKeysOnlyWhileHomeIsInFront()
    {
        screen.Host.Advance(1.2f);
        var cards = Ui.Enviroment.Find("Content")!.Transform.Children;
        // Performs one input, waits for the carousel to come to rest and returns the place it
        // chose.
        int Place(Action act)
        {
            act();
            screen.Host.Advance(0.5f);
            return screen.Saver.EnvirmentPos;
        }

        Assert.Equal(1, Place(() => screen.Host.PressKey(Key.Right)));
        Assert.Equal(2, Place(() => screen.Host.PressKey(Key.Right)));
        Assert.Equal(1, Place(() => screen.Host.PressKey(Key.Left)));
        Assert.Equal(0, Place(() => screen.Host.PressKey(Key.Left)));
        // Left on the first card stays at 0: the carousel does not wrap round to the last.
        Assert.Equal(0, Place(() => screen.Host.PressKey(Key.Left)));
        Assert.Equal(1, Place(() => screen.Host.Send(InputEvent.Scroll(screen.Centre(Ui.Enviroment), -1))));
        Assert.Equal(2, Place(() => screen.Host.Click(screen.Centre(cards[2].GameObject))));
        Assert.Equal(1, Place(() => screen.Host.Click(screen.Centre(cards[1].GameObject))));
        Assert.True(cards[1].GameObject.Find("Button")!.ActiveSelf);
        // The clicks on neighbouring cards only moved the carousel; none of them counted as a
        // press of a card's button.
        Assert.True(screen.Panel("Home").ActiveSelf);
        Assert.False(screen.Panel("ChooseCharecter").ActiveSelf);

        screen.Switch("Home,Store");
        // With Store in front the key must do nothing, so the place stays at 1.
        Assert.Equal(1, Place(() => screen.Host.PressKey(Key.Right)));
    }
}

public sealed class EnvironmentPicturesTests : IDisposable
{
    /// <summary>
    /// Only a name; the test creates the folder itself, which is why Dispose first asks whether it
    /// exists.
    /// </summary>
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
        // Three bytes that are no PNG: the file is there but cannot be decoded, so Farm counts as
        // missing. Of the eight places only City has a usable picture, which leaves seven.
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
