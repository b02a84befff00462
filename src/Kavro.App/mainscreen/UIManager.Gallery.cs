using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The gallery's operations, and the recording an earlier run left unfinished, which can join it.</summary>
public partial class UIManager
{
    public const string GallerySelectorPath = VideoGallery.GallerySelectorPath;
    public const string GalleryContentPath = VideoGallery.GalleryContentPath;
    public const string NoVideoPath = VideoGallery.NoVideoPath;
    public const string SaveIconPath = VideoGallery.SaveIconPath;
    public const string ShareIconPath = VideoGallery.ShareIconPath;
    public const string EditIconPath = VideoGallery.EditIconPath;
    public const string DeleteIconPath = VideoGallery.DeleteIconPath;
    public const string ItemLabelPath = VideoGallery.ItemLabelPath;
    public const string BrokenChild = VideoGallery.BrokenChild;

    private VideoGallery gallery = null!;
    private PaidTake paidTake = null!;

    public VideoPlayerScript videoPlayer = null!;
    public InterruptedRecording interruptedRecording = null!;

    public string? CurrentVideoFile => gallery.CurrentVideoFile;

    public void setupGallery() => gallery.Build();

    public void onVideoSelected(SliderModel item) => gallery.OnSelected(item);

    public void playSelectedVideo() => gallery.PlaySelected();

    public IEnumerator<object?> loadImage(RawImage rawImage, string fileName, string path) => VideoGallery.LoadImage(rawImage, path + fileName);

    public IEnumerator<object?> loadImagePath(RawImage rawImage, string fileName) => VideoGallery.LoadImage(rawImage, fileName);

    /// <summary>The save of a take (an interrupted recording or an unsaved take of the gallery) is paid: it goes into the gallery.</summary>
    public void keepInterruptedRecording() => paidTake.Keep();

    private void checkInterruptedRecordings() =>
        interruptedRecording.Check(Path.Combine(Utilty.getAppDataDir(), Utilty.RecordingFolder));
}
