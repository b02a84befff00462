using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The editor's way to the face capture panel and back.</summary>
public partial class UIManager
{
    public GameObject faceCapture = null!;

    /// <summary>Opens the face capture panel, which starts the camera.</summary>
    public void takeFace() => faceCapture.SetActive(true);

    /// <summary>Opens the face capture panel on the photo chooser.</summary>
    public void takeFaceFromPhoto()
    {
        faceCapture.SetActive(true);
        faceCapture.GetComponent<FaceCapture>()!.choosePhoto();
    }

    /// <summary>Opens the face capture panel on a photo file, which goes through the cropper.</summary>
    public void takeFaceFromFile(string path)
    {
        faceCapture.SetActive(true);
        faceCapture.GetComponent<FaceCapture>()!.usePhoto(path);
    }

    public void facePopCancel() => faceCapture.SetActive(false);

    /// <summary>A photo was stored: the panel closes and the face list is built again.</summary>
    public void refreshPanel()
    {
        faceCapture.SetActive(false);
        refreshAssetsUI(uiAssets);
    }

    /// <summary>Puts the stored photo at <paramref name="path"/> on the face, as picking its tile does.</summary>
    public void chooseFace(string path)
    {
        var list = ChAssets.Find("Face/" + FirstList);
        if (list?.Find(Path.GetFileName(path))?.GetComponent<Toggle>() is { } tile) tile.IsOn = true;
    }

    private void wireFacePanel(GameObject panel)
    {
        OnClick(panel, "CameraBtn", takeFace);
        OnClick(panel, "PhotoBtn", takeFaceFromPhoto);
    }
}
