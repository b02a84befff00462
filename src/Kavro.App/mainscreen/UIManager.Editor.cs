/*
 * Forwards the main screen's customisation calls to a CustomizeEditor and its face photo calls to
 * a FacePanel, both built by createFeatures during Awake. Both fields are null until then, so none
 * of the forwarding methods may run earlier. The editor is handed the panel in its constructor,
 * which is why the panel is built first.
 */
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The customisation editor's operations, and the face capture panel it opens.</summary>
public partial class UIManager
{
    public const string FirstList = CustomizeEditor.FirstList;
    public const string SecondList = CustomizeEditor.SecondList;
    public const string NoneEntry = CustomizeEditor.NoneEntry;
    public const string IconRoot = CustomizeEditor.IconRoot;
    public const string PickerPath = "Holder/ColorPicker";

    private CustomizeEditor editor = null!;
    private FacePanel facePanel = null!;

    /// <summary>
    /// Looked up at PickerPath under colorPickerObj by createFeatures, which replaces a value set
    /// before Awake.
    /// </summary>
    public ColorPicker colorPicker = null!;
    public GameObject faceCapture = null!;

    public void setupAssetsUI(Dictionary<string, object> uiAssets) => editor.Build(uiAssets);

    /// <summary>
    /// The argument is ignored, so passing another catalogue changes nothing here; only
    /// setupAssetsUI hands one to the editor.
    /// </summary>
    public void refreshAssetsUI(Dictionary<string, object>? uiAssets = null) => editor.Refresh();

    public void changeAssetPanle(string panelName) => editor.OpenPanel(panelName);

    public void backToAssetPanle(string panelName) => editor.ClosePanel(panelName);

    public void ChangeColor(string colorType) => editor.PointPicker(colorType);

    public void setCharectorColor(Color color) => editor.SetColor(color);

    public void onSliderChanged(float val, string type) => editor.SetSlider(val, type);

    protected override void LateUpdate() => editor.AfterFrame();

    public void takeFace() => facePanel.Open();

    public void takeFaceFromPhoto() => facePanel.OpenOnPhotoChooser();

    public void takeFaceFromFile(string path) => facePanel.OpenOnFile(path);

    public void facePopCancel() => facePanel.Close();

    public void refreshPanel() => editor.FacePhotoStored();

    public void chooseFace(string path) => editor.ChooseFace(path);
}
