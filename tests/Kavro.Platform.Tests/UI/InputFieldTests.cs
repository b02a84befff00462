using Kavro.Platform.Input;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class InputFieldTests
{
    private readonly UiFixture ui = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    private sealed class FakeClipboard : IClipboard
    {
        public string Text { get; set; } = "";
        public string GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    public InputFieldTests()
    {
        var go = ui.Rect("Name", 100, 100, 300, 60);
        go.AddComponent(new Image());
        label = ui.Rect("Text", 0, 0, 300, 60, go).AddComponent(new Text());
        field = go.AddComponent(new InputField { TextComponent = label, CharacterLimit = 8 });
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
    }

    private void Type(string text)
    {
        ui.Host.Send(InputEvent.Type(text));
        ui.Host.Step();
    }

    [Fact]
    public void Typing_NeedsFocusByClick_ThenInsertsAndBackspaceRemoves()
    {
        Type("ignored");
        ui.Host.Click(UiFixture.Screen(200, 130));
        Type("Kim");
        Type("!");
        ui.Host.PressKey(Key.Backspace);
        Assert.Equal(["Kim", "Kim!", "Kim"], changes);
        Assert.Equal("Kim", label.text);
    }

    [Fact]
    public void CaretMoves_TypingGoesInAtTheCaret_AndTheLimitHolds()
    {
        ui.Host.Click(UiFixture.Screen(200, 130));
        Type("ac");
        ui.Host.PressKey(Key.Left);
        Type("b");
        ui.Host.PressKey(Key.Home);
        Type("123456789");
        Assert.Equal("12345abc", field.text);
    }

    [Fact]
    public void Paste_InsertsTheClipboardText()
    {
        ui.Engine.Services.Set<IClipboard>(new FakeClipboard { Text = "Zed\n" });
        ui.Host.Click(UiFixture.Screen(200, 130));
        ui.Host.Send(InputEvent.Press(Key.LeftControl));
        ui.Host.Send(InputEvent.Press(Key.V));
        ui.Host.Send(InputEvent.Type("v"));
        ui.Host.Step();
        Assert.Equal("Zed ", field.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterOrAPressElsewhere_EndsTheEditOnce(bool byEnter)
    {
        ui.Host.Click(UiFixture.Screen(200, 130));
        Type("Ann");
        if (byEnter) ui.Host.PressKey(Key.Enter);
        else ui.Host.Click(UiFixture.Screen(900, 600));
        Type("x");
        Assert.Equal(["Ann"], ends);
        Assert.False(field.IsFocused);
        Assert.Equal("Ann", field.text);
    }
}
