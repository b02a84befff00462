/*
 * Exercises a text field through simulated pointer and key input: focus, editing at the caret,
 * pasting and ending an edit. The constructor builds one field with a label and a placeholder,
 * plus a separate box to click on, and gathers the texts from onEndEdit in a list. Tests click the
 * field first, since typing reaches it only while it has focus, then compare its text, caret or
 * focus with what the input should have produced.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class InputFieldTests
{
    private sealed class FakeClipboard(string text) : IClipboard
    {
        /// <summary>
        /// Returns the constructor's text, whereas SetText throws, so the fake serves tests that
        /// only read the clipboard.
        /// </summary>
        public string? GetText() => text;
        public void SetText(string text) => throw new NotSupportedException();
    }

    private readonly UiScene ui = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    private readonly List<string> ended = new();

    public InputFieldTests()
    {
        var go = ui.Box("WaterMark", new Vector2(0, 100), new Vector2(400, 60));
        label = ui.Box("Text", Vector2.Zero, new Vector2(380, 50), go, image: false).AddComponent(new Text());
        placeholder = ui.Box("Placeholder", Vector2.Zero, new Vector2(380, 50), go, image: false).AddComponent(new Text { text = "Type here" });
        field = go.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        // Only this field reports into the list; the extra fields of the Tab test have no
        // listener, so their edits leave no entry.
        field.onEndEdit.AddListener(ended.Add);
        ui.Box("Elsewhere", new Vector2(0, -200), new Vector2(100, 100));
    }

    [Fact]
    public void Typing_GoesInOnlyAfterAClickFocusesTheField()
    {
        ui.Type("ignored");
        Assert.Equal("", field.text);
        ui.Click(field.GameObject);
        Assert.True(field.IsFocused);
        Assert.False(placeholder.Enabled);
        ui.Type("Kavro rocks");
        Assert.Equal("Kavro rocks", field.text);
        Assert.Equal("Kavro rocks", label.text);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_StillFocuses()
    {
        var at = ui.CenterOf(field.GameObject);
        // The three events are queued before a single Step, so press and release fall in the same
        // frame and focus must not depend on seeing the button held across frames.
        ui.Host.Send(InputEvent.Move(at));
        ui.Host.Send(InputEvent.Down(at));
        ui.Host.Send(InputEvent.Up(at));
        ui.Host.Step();
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void BackspaceAndArrows_EditAtTheCaret()
    {
        ui.Click(field.GameObject);
        ui.Type("abcd");
        ui.Key(Key.Backspace);
        Assert.Equal("abc", field.text);
        // From "abc" with the caret at 3, two steps left put it at 1, and X gives "aXbc". Home
        // moves the caret to 0, so Delete takes the "a" and leaves "Xbc".
        ui.Key(Key.Left);
        ui.Key(Key.Left);
        ui.Type("X");
        ui.Key(Key.Home);
        ui.Key(Key.Backspace);   // nothing before the caret
        ui.Key(Key.Delete);
        Assert.Equal("Xbc", field.text);
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void HeldBackspace_RepeatsAfterADelay()
    {
        ui.Click(field.GameObject);
        ui.Type("abcdefghij");
        ui.Host.Send(InputEvent.Press(Key.Backspace));
        // The press itself removes one character and 0.3 s is too short for a repeat. The further
        // 0.4 s must remove at least two more, but not empty the field, hence the range 1 to 7.
        ui.Host.Advance(0.3f);
        Assert.Equal("abcdefghi", field.text);
        ui.Host.Advance(0.4f);
        ui.Host.Send(InputEvent.Release(Key.Backspace));
        ui.Host.Step();
        Assert.InRange(field.text.Length, 1, 7);
    }

    [Fact]
    public void CtrlV_PastesTheClipboard_WithinTheLimit_AndControlCharactersAreDropped()
    {
        ui.Engine.Services.Set<IClipboard>(new FakeClipboard("line\tone\ntwo"));
        field.CharacterLimit = 8;
        ui.Click(field.GameObject);
        ui.Host.Send(InputEvent.Press(Key.LeftControl));
        ui.Host.Send(InputEvent.Press(Key.V));
        ui.Host.Step();
        // Control characters go before the limit is applied: "lineonetwo" cut to 8 gives
        // "lineonet". Cutting the raw text first would leave only "lineone".
        Assert.Equal("lineonet", field.text);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("click elsewhere")]
    public void EndEdit_ReportsTheTextOnce(string how)
    {
        ui.Click(field.GameObject);
        ui.Type("hello");
        if (how == "enter") ui.Key(Key.Enter);
        else ui.Click(ui.Root.Transform.Find("Elsewhere")!.GameObject);
        // Typed after the edit has ended, so it must neither reach the field nor cause a second
        // report.
        ui.Type(" more");
        Assert.False(field.IsFocused);
        Assert.Equal(["hello"], ended);
        Assert.Equal("hello", field.text);
    }

    [Fact]
    public void Tab_MovesToTheNextField_AndShiftTabBack_EndingTheEdit()
    {
        var second = ui.Box("Second", new Vector2(0, 0), new Vector2(400, 60)).AddComponent<InputField>();
        var third = ui.Box("Third", new Vector2(0, -100), new Vector2(400, 60)).AddComponent<InputField>();
        ui.Click(field.GameObject);
        ui.Type("one");
        ui.Key(Key.Tab);
        Assert.Equal(["one"], ended);
        Assert.True(second.IsFocused);
        Assert.False(third.IsFocused);
        ui.Type("two");
        // Shift is pressed and not released, so it is still down when Tab arrives and turns the
        // move backwards.
        ui.Host.Send(InputEvent.Press(Key.LeftShift));
        ui.Key(Key.Tab);
        Assert.True(field.IsFocused);
        Assert.Equal("two", second.text);
    }

    [Fact]
    public void Caret_ShowsOnTheLabelOnlyWhileFocused()
    {
        ui.Click(field.GameObject);
        ui.Type("ab");
        Assert.Equal(2, label.CaretIndex);
        ui.Key(Key.Enter);
        Assert.Equal(-1, label.CaretIndex);
        Assert.False(placeholder.Enabled);  // the text is not empty
    }
}
