using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>The editor's way to the face capture panel, which carries <see cref="FaceCapture"/>, and back.</summary>
public sealed class FacePanel(GameObject panel)
{
    /// <summary>Opens the panel, which starts the camera.</summary>
    public void Open() => panel.SetActive(true);

    /// <summary>Opens the panel on the photo chooser.</summary>
    public void OpenOnPhotoChooser()
    {
        Open();
        panel.GetComponent<FaceCapture>()!.choosePhoto();
    }

    /// <summary>Opens the panel on a photo file, which goes through the cropper.</summary>
    public void OpenOnFile(string path)
    {
        Open();
        panel.GetComponent<FaceCapture>()!.usePhoto(path);
    }

    public void Close() => panel.SetActive(false);
}
