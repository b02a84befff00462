/*
 * Drives face capture through the headless main screen: a picture comes from a camera input, a
 * file or a drop, passes through the cropper, and ends as a PNG under the face folder and on
 * character 0. The constructor opens the Face assets of the editor before a test body runs, and
 * the helper properties look up the panel, cropper, message and stored files afresh at each use.
 * Camera tests must set the input before `takeFace` and then wait in real time for a frame, while
 * file tests need just a step or two. Failures are read from the panel's message text and from the
 * absence of a cropper.
 */
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>Face capture from the test-pattern camera input and from photo files, on the headless host.</summary>
public sealed class FaceCaptureTests : IDisposable
{
    private readonly MainScreenHost screen = new();
    /// <summary>
    /// Holds the source photos only. Crops are stored under `FacePhotos.Folder`, so files put here
    /// never count in `FaceFiles`.
    /// </summary>
    private readonly string pictures = Directory.CreateTempSubdirectory("kavro-pictures-").FullName;

    /// <summary>
    /// The order matters: the character is added on the choosing panel, and only then does the
    /// screen go on to the customize panel. That character is the `charectors[0]` whose face the
    /// tests read later. Switch takes the panel being left first and the one being opened second.
    /// </summary>
    public FaceCaptureTests()
    {
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(0);
        screen.Ui.setPopupWindowPos(0, 0, "CHR", 0);
        screen.Ui.setPopupWindowPosHide();
        screen.Switch("ChooseCharecter," + UIManager.CustomizePanel);
        screen.Ui.changeAssetPanle("Face");
    }

    public void Dispose()
    {
        screen.Dispose();
        Directory.Delete(pictures, recursive: true);
    }

    private FaceCapture Capture => screen.Ui.faceCapture.GetComponent<FaceCapture>()!;
    /// <summary>
    /// Null means that no cropper is open, which is how the tests tell a refused, cancelled or
    /// finished capture from a running one.
    /// </summary>
    private ImageCropper? Cropper => screen.Ui.faceCapture.Find("ImageCropper")?.GetComponent<ImageCropper>();
    /// <summary>
    /// A missing folder counts as no files, so tests that expect nothing stored also pass when the
    /// folder was never created.
    /// </summary>
    private string[] FaceFiles => Directory.Exists(FacePhotos.Folder) ? Directory.GetFiles(FacePhotos.Folder, "*.png", SearchOption.AllDirectories) : [];
    private string Message => screen.Ui.faceCapture.Find("Holder/Message")!.GetComponent<Text>()!.text;

    private void Camera(string input) => screen.Engine.Services.Get<Settings>().Set(FaceCapture.InputSetting, input);

    // The camera's frames come in real time; the manual clock steps beside them.
    private bool Until(Func<bool> condition)
    {
        // The limit is 20 seconds of wall time, not of the host's clock. Stepping comes before the
        // check, so the condition sees the state after the newest frame, and the 10 ms sleep gives
        // the camera time to deliver.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            screen.Host.Step();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>
    /// The scale is 400 divided by the longer side, so 300 x 600 shrinks by 2/3 to 200 x 400. Small
    /// pictures are enlarged by the same rule: 100 x 50 grows four times to 400 x 200.
    /// </summary>
    [Theory]
    [InlineData(300, 600, 200, 400)]
    [InlineData(600, 300, 400, 200)]
    [InlineData(400, 400, 400, 400)]
    [InlineData(100, 50, 400, 200)]
    public void ShownSize_TheLongerSideIs400(int w, int h, float shownW, float shownH) =>
        Assert.Equal(new Vector2(shownW, shownH), FaceCapture.ShownSize(w, h));

    [Fact]
    public void TestPatternCamera_CropIsStoredListedAndPutOnTheFace()
    {
        Camera("lavfi:testsrc2=size=1280x720:rate=30");
        // The stored roster is read before the capture so that the last assertion can show it
        // unchanged: the crop alters the character in memory but does not write the roster.
        var saved = screen.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey);

        screen.Ui.takeFace();
        // The cropper appears only after the camera has delivered, so it is waited for. On a
        // timeout the panel's own message becomes the failure text.
        Assert.True(Until(() => Cropper != null), Message);
        Assert.Equal((1280, 720), (Capture.webCamTexture!.Texture.Width, Capture.webCamTexture.Texture.Height));
        Cropper!.Crop();
        screen.Host.Step();

        var file = Assert.Single(FaceFiles);
        Assert.Matches(@"^face_\d{14}\.png$", Path.GetFileName(file));
        Assert.False(screen.Ui.faceCapture.ActiveSelf);
        Assert.Null(Capture.webCamTexture);
        // The tile carries the bare file name, while the character's face record below carries the
        // full path.
        var tiles = screen.Ui.ChAssets.Find("Face/" + UIManager.FirstList)!.Transform.Children;
        Assert.Equal([Path.GetFileName(file)], tiles.Select(t => t.Name));
        var record = screen.Saver.charectors[0];
        Assert.Equal((file, true), (record.faceObj!.name, record.faceObj.isVisible));
        var shown = Capture.rawImage.Rect.SizeDelta;
        var photo = ImageCodec.DecodeFile(file)!;
        // The shown size follows from the stored crop's dimensions, not from the 1280 x 720 camera
        // frame.
        Assert.Equal(FaceCapture.ShownSize(photo.Width, photo.Height), shown);
        // Inside the oval the picture is opaque, in its corners clear.
        Assert.Equal(255, photo.GetPixel(photo.Width / 2, photo.Height / 2).A8);
        Assert.Equal(0, photo.GetPixel(0, 0).A8);
        var aspect = photo.Width / (float)photo.Height;
        // The crop is between half as wide as tall and square, with 0.01 of slack at both ends.
        Assert.InRange(aspect, 0.49f, 1.01f);
        Assert.Equal(saved, screen.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey));
    }

    [Fact]
    public void CancellingTheCrop_ClosesThePanel_StopsTheCamera_AndStoresNothing()
    {
        Camera("lavfi:testsrc2=size=1280x720:rate=30");
        screen.Ui.takeFace();
        Assert.True(Until(() => Cropper != null), Message);

        Cropper!.Cancel();
        screen.Host.Step();

        Assert.False(screen.Ui.faceCapture.ActiveSelf);
        Assert.Null(Capture.webCamTexture);
        Assert.Empty(FaceFiles);
    }

    [Fact]
    public void CameraThatCannotOpen_SaysSo_AndAPhotoFileGoesThroughTheCropper()
    {
        // The device path does not exist, so opening fails within the three steps below and no
        // real-time wait is needed.
        Camera("v4l2:/nonexistent/video0");
        screen.Ui.takeFace();
        screen.Host.Step(3);
        Assert.Contains("cannot be opened", Message);
        Assert.Null(Cropper);

        var huge = Path.Combine(pictures, "huge.png");
        // In a PNG, bytes 16 to 19 hold the width, high byte first. Writing 0x00002328 there makes
        // a 10 pixel wide picture claim 9000, so the refusal as too large has to come from the
        // header and no large file is needed.
        var png = ImageCodec.EncodePng(new ImageData(10, 10));
        (png[16], png[17], png[18], png[19]) = (0, 0, 0x23, 0x28);
        File.WriteAllBytes(huge, png);
        Capture.usePhoto(huge);
        Assert.Contains("too large", Message);
        Assert.Null(Cropper);

        var good = Path.Combine(pictures, "me.jpg");
        ImageCodec.Save(ImageData.Generate(300, 400, (_, _) => new Color(0.9f, 0.7f, 0.6f)), good);
        // Sorting and reversing fixes the order, so this checks which photos are listed and not
        // how the chooser sorts them. The oversized file is listed too, as it is refused only when
        // used.
        Assert.Equal(["me.jpg", "huge.png"], PhotoChooser.Contents(pictures).Photos.Select(Path.GetFileName).Order().Reverse());
        Capture.usePhoto(good);
        screen.Host.Step();
        Cropper!.Crop();
        screen.Host.Step();

        Assert.Single(FaceFiles);
        Assert.False(screen.Ui.faceCapture.ActiveSelf);
    }

    [Fact]
    public void CameraThatStopsMidCapture_ClosesTheCapture_WithAMessage()
    {
        // The source ends after one second, about 30 frames, which stands for a camera that goes
        // away. The cropper must be seen open first, or the later null check would prove nothing.
        Camera("lavfi:testsrc2=size=320x240:rate=30:duration=1");
        screen.Ui.takeFace();
        Assert.True(Until(() => Cropper != null), Message);

        Assert.True(Until(() => Message.Contains("stopped")), Message);
        Assert.Null(Cropper);
        Assert.Null(Capture.webCamTexture);
        Assert.Empty(FaceFiles);
    }

    [Fact]
    public void PhotoDroppedOnTheEditor_GoesThroughTheCropper_AndABadFileIsRefusedWithAMessage()
    {
        var at = new Vector2(640, 360);
        var png = ImageCodec.EncodePng(ImageData.Generate(40, 40, (_, _) => new Color(0.9f, 0.7f, 0.6f)));
        // A copy is patched because the untouched bytes are still needed for the cut file below.
        var huge = (byte[])png.Clone();
        (huge[16], huge[17], huge[18], huge[19]) = (0, 0, 0x23, 0x28);
        // The three files fail at different points. The first claims a width of 9000, the second
        // keeps a readable 40 x 40 header but loses its pixel data after 40 bytes, and the third
        // has a picture's extension without its content.
        var refused = new (string Name, byte[] Bytes, string Problem)[]
        {
            ("huge.png", huge, "too large"),
            ("cut.png", png[..40], "damaged"),
            ("notes.jpg", "no picture"u8.ToArray(), "no PNG or JPEG"),
        };
        foreach (var (name, bytes, problem) in refused)
        {
            File.WriteAllBytes(Path.Combine(pictures, name), bytes);
            screen.Host.DropFiles(at, Path.Combine(pictures, name));
            // There is no step after the drop, so the panel and its message must be up as soon as
            // the drop returns. The panel stays open between refusals, and the next file is
            // dropped onto it.
            Assert.True(screen.Ui.faceCapture.ActiveSelf, name);
            Assert.Contains(problem, Message);
            Assert.Null(Cropper);
        }

        var good = Path.Combine(pictures, "me.jpg");
        ImageCodec.Save(ImageData.Generate(300, 400, (_, _) => new Color(0.9f, 0.7f, 0.6f)), good);
        // Of several files the first is taken.
        screen.Host.DropFiles(at, good, Path.Combine(pictures, "huge.png"));
        screen.Host.Step();
        // An empty message shows that the last refusal was cleared and that `huge.png`, second in
        // the drop, was not tried.
        Assert.Equal("", Message);
        Cropper!.Crop();
        screen.Host.Step();

        var file = Assert.Single(FaceFiles);
        Assert.False(screen.Ui.faceCapture.ActiveSelf);
        Assert.Equal((file, true), (screen.Saver.charectors[0].faceObj!.name, screen.Saver.charectors[0].faceObj!.isVisible));

        // Away from the editor a dropped file is left alone.
        screen.Switch(UIManager.CustomizePanel + ",ChooseCharecter");
        screen.Host.DropFiles(at, good);
        screen.Host.Step();
        Assert.False(screen.Ui.faceCapture.ActiveSelf);
        // The one file is the crop from the earlier drop, so the second drop added nothing.
        Assert.Single(FaceFiles);
    }

    [Fact]
    public void Chooser_BrowsesFoldersByPlaceOrTypedPath_ShowsThumbnails_AndTheCropperSaysWhatToDo()
    {
        var holiday = Directory.CreateDirectory(Path.Combine(pictures, "Holiday")).FullName;
        ImageCodec.Save(ImageData.Generate(300, 400, (_, _) => new Color(0.9f, 0.7f, 0.6f)), Path.Combine(holiday, "beach.jpg"));
        ImageCodec.Save(ImageData.Generate(40, 40, (_, _) => new Color(0.2f, 0.7f, 0.6f)), Path.Combine(pictures, "me.png"));
        var chooser = screen.Ui.faceCapture.Find("Holder/Chooser")!;
        var grid = chooser.Find("Scroll View/Viewport/Content")!;
        // A local function and not a stored list, because the grid's children change with each
        // folder opened.
        string[] Tiles() => [.. grid.Transform.Children.Select(c => c.Name)];

        screen.Click(screen.Ui.ChAssets.Find("Face/PhotoBtn")!);
        Assert.True(chooser.ActiveSelf);
        screen.Click(chooser.Find("Home")!);
        Assert.Equal(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), chooser.GetComponent<PhotoChooser>()!.Folder);

        screen.Click(chooser.Find("Path")!);
        // The key is held for 8 seconds of the host's clock so that key repeat empties the field.
        // A shorter hold could leave part of the home path in front of the typed one.
        screen.Host.Send(InputEvent.Press(Key.Backspace));
        screen.Host.Advance(8f);
        screen.Host.Send(InputEvent.Release(Key.Backspace));
        screen.Host.Send(InputEvent.Type(pictures));
        screen.Host.Step();
        screen.Host.PressKey(Key.Enter);
        screen.Host.Step();
        // The way up comes first, then the folder, then the picture.
        Assert.Equal([PhotoChooser.UpEntry, "Holiday", "me.png"], Tiles());

        screen.Click(grid.Find("Holiday")!);
        Assert.Equal([PhotoChooser.UpEntry, "beach.jpg"], Tiles());
        var thumbnail = grid.Find("beach.jpg/Picture")!.GetComponent<RawImage>()!;
        // The thumbnail arrives some time after its tile. The sleep gives that loading real time,
        // which stepping the host's clock alone would not.
        Assert.True(screen.Host.RunUntil(() =>
        {
            Thread.Sleep(5);
            return thumbnail.Texture != null;
        }, maxSeconds: 30));
        // The 300 x 400 photo is scaled by 0.24 to 72 x 96, keeping its 3:4 shape.
        Assert.Equal((72, 96), (thumbnail.Texture!.Width, thumbnail.Texture.Height));

        // A click on a folder tile opens the folder, while a click on a picture tile hands the
        // photo to the cropper.
        screen.Click(grid.Find("beach.jpg")!);
        screen.Host.Step();
        Assert.NotNull(Cropper);
        Assert.Equal(FaceCapture.CropHint, Cropper!.GameObject.Find("Hint")?.GetComponent<Text>()?.text);
    }
}
