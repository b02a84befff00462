/*
 * Passes the watermark calls to a WatermarkEditor, which createFeatures builds during Awake over
 * the three objects declared here, so they must be set by then.
 */
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The Store's watermark editor.</summary>
public partial class UIManager
{
    private WatermarkEditor watermark = null!;

    public Text waterMarkText = null!;
    public GameObject colorPickerToggler = null!;
    public GameObject watermarkColorPicker = null!;

    public void saveWaterMarkText(string text, Color color) => watermark.Save(text, color);

    /// <summary>
    /// When the Store is left, hideShowPanelUI calls this after gameSaver.Load().
    /// </summary>
    public void refreshWatermarkText() => watermark.Refresh();

    public void chooseWatermarkFont(string font) => watermark.ChooseFont(font);

    public static IReadOnlyList<string> WatermarkFonts => WatermarkEditor.Fonts;
}
