using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>The title card's controls: its text, one of the watermark's fonts and a colour from the picker; the preview shows it.</summary>
public sealed class TitleCardPanel(EditorViews views, EditSession session, IReadOnlyList<string> fonts)
{
    public const double TitleSeconds = 2;

    private ColorPicker Picker => views.ColourPicker.Find("Holder/ColorPicker")!.GetComponent<ColorPicker>()!;

    public void Wire()
    {
        views.TitleInput.onValueChanged.AddListener(text => session.SetTitle(text, session.TitleFont, session.TitleColour));
        for (var i = 0; i < fonts.Count; i++)
        {
            var font = i;
            views.Fonts.Find(fonts[i])!.GetComponent<Button>()!.onClick.AddListener(() =>
                session.SetTitle(session.TitleText, font, session.TitleColour));
        }
        views.ColourButton.GetComponent<Button>()!.onClick.AddListener(() => views.ColourPicker.SetActive(true));
        views.ColourPicker.Find("Holder/CloseBtn")!.GetComponent<Button>()!.onClick.AddListener(() => views.ColourPicker.SetActive(false));
        Picker.SetColorWithoutNotify(session.TitleColour);
        Picker.onValueChanged.AddListener(colour => session.SetTitle(session.TitleText, session.TitleFont, colour));
        session.Changed += Refresh;
        Refresh();
    }

    /// <summary>The chosen font tile stands out; the swatch and the preview's title follow the choice.</summary>
    private void Refresh()
    {
        for (var i = 0; i < fonts.Count; i++)
            views.Fonts.Find(fonts[i] + "/Face")!.GetComponent<Image>()!.Color = i == session.TitleFont ? MainScreenStyle.Primary : MainScreenStyle.Slate;
        views.Canvas.Find("Swatch")!.GetComponent<Image>()!.Color = session.TitleColour;
        views.PreviewTitle.text = session.TitleText;
        views.PreviewTitle.FontName = fonts[session.TitleFont];
        views.PreviewTitle.Color = session.TitleColour;
    }

    /// <summary>The title shows over the first 2 seconds of the edit: the first take, up to 2 s after its start.</summary>
    public void ShowAt(double playhead) =>
        views.PreviewTitle.GameObject.SetActive(session.TitleText.Length > 0 && session.SelectedIndex == 0 && session.Selected is { } take &&
                                                playhead - take.In < TitleSeconds && playhead >= take.In);
}
