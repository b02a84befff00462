/*
 * Checks the interface texts: the language event, the translation tables and the lookup, in which
 * the English text is itself the key. The event is static, so a listener would outlive its test if
 * a new host did not drop it.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Data;

public class InterfaceTextsTests
{
    [Fact]
    public void ANewTestHost_NoLongerTellsTheTextsOfEarlierOnes()
    {
        var heard = new List<string>();
        InterfaceTexts.LanguageChanged += heard.Add;
        InterfaceTexts.Switch("Fr");

        // The host is built before the switch to "De", so the earlier listener is already gone and
        // has heard "Fr" alone.
        using (new AppHost()) InterfaceTexts.Switch("De");

        Assert.Equal(["Fr"], heard);
    }

    [Fact]
    public void EveryShippedLanguage_TranslatesTheSameTexts()
    {
        // The French keys serve as the reference list that the other tables must match exactly,
        // with neither gaps nor extras.
        var english = InterfaceTexts.Table("Fr").Keys.Order().ToList();
        Assert.Contains("Settings", english);
        foreach (var (code, _) in InterfaceTexts.Languages.Skip(1))
        {
            var table = InterfaceTexts.Table(code);
            Assert.Equal(english, table.Keys.Order().ToList());
            Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v), code));
        }
    }

    [Theory]
    [InlineData("Music", "En", "Music")]
    [InlineData("Music", "De", "Musik")]
    [InlineData("Music", "br", "Música")]
    [InlineData("A label nobody translated", "Fr", "A label nobody translated")]
    [InlineData("Music", "Xx", "Music")]
    [InlineData("Music", null, "Music")]
    public void Lookup_FallsBackToEnglish(string english, string? code, string shown) => Assert.Equal(shown, InterfaceTexts.Lookup(english, code));
}
