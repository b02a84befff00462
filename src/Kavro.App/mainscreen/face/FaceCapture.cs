using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The face capture panel: the live camera picture under the oval cropper, or, with no camera, a
/// photo chosen from the folders (or dropped on the window); the cropped oval is stored
/// as a face photo and put on the character's face.
/// </summary>
public sealed class FaceCapture : Component
{
    public const string InputSetting = "Camera.Input";
    public const float ShownSide = 400f;
    public const float MinAspect = 0.5f;
    public const float MaxAspect = 1f;
    public const string CropHint = "Drag the oval onto the face, pull its corner dot to fit it, then press Crop.";

    public RawImage rawImage = null!;
    public UIManager uIManager = null!;
    /// <summary>The running camera picture of the current capture.</summary>
    public LiveCamera? webCamTexture { get; private set; }
    /// <summary>What the panel says when there is no picture to crop.</summary>
    public Text message = null!;
    /// <summary>The photo chooser "Choose a photo" opens.</summary>
    public PhotoChooser chooser = null!;

    private ImageCropper? cropper;
    // A photo file's picture under the cropper.
    private Texture? Still { get; set; }

    /// <summary>Where "Choose a photo" looks: the user's Pictures folder.</summary>
    public static string PicturesFolder
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return pictures.Length > 0 ? pictures : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
    }

    /// <summary>The longer side 400 units, the other in proportion.</summary>
    public static Vector2 ShownSize(int width, int height) =>
        width < height ? new Vector2(ShownSide * width / height, ShownSide) : new Vector2(ShownSide, ShownSide * height / width);

    protected override void OnEnable()
    {
        say("");
        chooser.GameObject.SetActive(false);
        StartCoroutine(StartCam());
    }

    protected override void OnDisable() => close();

    protected override void OnDestroy() => close();

    protected override void Update()
    {
        if (webCamTexture == null) return;
        if (webCamTexture.Update()) Engine.MarkChanged();
        if (webCamTexture.Failure is { } failure)
        {
            // A camera that stops mid-capture closes the capture and says why.
            close();
            say(failure);
        }
    }

    /// <summary>Opens the camera named by the setting, else the first front-facing device, else the first; waits for its first frame and shows the cropper on it.</summary>
    private IEnumerator<object?> StartCam()
    {
        var input = Engine.Services.Get<Settings>().Get(InputSetting);
        if (input.Length == 0)
        {
            if (CameraDevice.Choose(CameraDevice.List()) is not { } device)
            {
                say("No camera was found. Choose a photo instead, or drop one on the window.");
                yield break;
            }
            input = device.Input;
        }
        if (authorisationProblem(input) is { } problem)
        {
            say(problem);
            yield break;
        }
        webCamTexture = new LiveCamera(input);
        if (!webCamTexture.Play())
        {
            say(webCamTexture.Failure!);
            close();
            yield break;
        }
        say("Starting the camera...");
        var camera = webCamTexture;
        yield return new WaitUntil(() => camera.Failure != null || camera.Texture.Width != LiveCamera.PendingSide && camera.Texture.Height != LiveCamera.PendingSide);
        if (camera != webCamTexture || camera.Failure != null) yield break;
        say("");
        crop(camera.Texture);
    }

    /// <summary>Crops a photo file taken from the chooser or dropped on the window.</summary>
    public void usePhoto(string path)
    {
        close();
        chooser.GameObject.SetActive(false);
        var (picture, problem) = FacePhotos.Read(path);
        if (picture == null)
        {
            say(problem!);
            return;
        }
        say("");
        Still = new Texture(picture) { Repeat = false };
        crop(Still);
    }

    public void choosePhoto()
    {
        close();
        say("");
        // The folder chosen from last, else the first place there is.
        chooser.Show(chooser.Folder ?? PhotoChooser.Places.Select(p => p.Folder).FirstOrDefault(Directory.Exists) ?? PicturesFolder);
    }

    /// <summary>Stores the cropped photo and closes the panel through the editor, which lists it and puts it on the face.</summary>
    public void onCrop(ImageData croppedImage)
    {
        string path;
        try
        {
            path = FacePhotos.Save(croppedImage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say("The photo could not be stored: " + e.Message);
            return;
        }
        uIManager.refreshPanel();
        uIManager.chooseFace(path);
    }

    private void crop(Texture picture)
    {
        cropper = ImageCropper.Show(GameObject, picture, onCropDone);
        cropper.MinAspect = MinAspect;
        cropper.MaxAspect = MaxAspect;
        MainScreenWidgets.Label(cropper.GameObject, "Hint", CropHint, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(1100, 40), 24,
            MainScreenStyle.White, MainScreenStyle.Bold).RaycastTarget = false;
    }

    private void onCropDone(ImageCropResult result)
    {
        cropper = null;
        close();
        if (!result.Success || result.Cropped is not { } cropped)
        {
            uIManager.facePopCancel();
            return;
        }
        rawImage.Texture?.Dispose();
        rawImage.Texture = new Texture(cropped) { Repeat = false };
        rawImage.Rect.SizeDelta = ShownSize(cropped.Width, cropped.Height);
        onCrop(cropped);
    }

    // On the desktop, authorisation is being able to open the device.
    private static string? authorisationProblem(string input)
    {
        if (!input.StartsWith("v4l2:", StringComparison.Ordinal)) return null;
        var device = input["v4l2:".Length..];
        try
        {
            using var _ = File.Open(device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The camera {device} cannot be opened ({e.Message}). Choose a photo instead.";
        }
    }

    private void close()
    {
        webCamTexture?.Dispose();
        webCamTexture = null;
        if (cropper is { IsDestroyed: false }) Destroy(cropper.GameObject);
        cropper = null;
        Still?.Dispose();
        Still = null;
    }

    private void say(string text) => message.text = text;
}
