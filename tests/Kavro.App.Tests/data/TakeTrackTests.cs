/*
 * Follows a take's track file from its text lines to its place in the gallery and its deletion.
 * Small text files stand in for video and picture, since the file helpers move and list them
 * without decoding. Those helpers are static and are handed no engine, so the constructor must
 * reset the shared state and register the folder and clock before they are used. A line holds
 * index, seconds, character, x and y, parted by spaces.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;

namespace Kavro.App.Tests.Data;

/// <summary>The sidecar beside a take: its lines, and how it travels with its video into the gallery and out.</summary>
public sealed class TakeTrackTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kavro-track-").FullName;
    private readonly Engine engine = new();

    public TakeTrackTests()
    {
        KavroApp.ResetForTests();
        engine.Services.Set(new DataFolderPath(data));
        engine.Services.Set<TimeProvider>(new FixedClock(new DateTime(2024, 2, 3, 9, 5, 7)));
        SaveStore.AddTo(engine);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Load_ReadsTheLinesWritten_SkipsWhatDoesNotParse_AndWithoutAFileIsNull()
    {
        var path = Path.Combine(data, "rec_1.track");
        TrackFrame[] frames = [new(0, 0, 2, 0.25f, 0.5f), new(1, 1 / 30.0, TakeTrack.NoCharacter, 0.5f, 0.5f), new(2, 2 / 30.0, 0, 0.8125f, 0.125f)];
        // Bad lines sit between good ones, so the reader must skip them and go on. They have
        // decimal commas, no content, words, and a NaN, which a float parser accepts and which
        // therefore needs its own check.
        File.WriteAllLines(path, [TakeTrack.Line(frames[0]), "1 0,03 2 0,5 0,5", "", "x y z", TakeTrack.Line(frames[1]), "3 0.1 0 NaN 0.5", TakeTrack.Line(frames[2])]);

        var read = TakeTrack.Load(path)!;

        Assert.Equal([0, 1, 2], read.Select(f => f.Index));
        Assert.Equal([2, TakeTrack.NoCharacter, 0], read.Select(f => f.Character));
        // The positions are exact binary fractions and survive the text unchanged. Seconds are
        // written to four decimals (2 / 30 becomes 0.0667), so they are compared to four places.
        Assert.Equal(frames.Select(f => (f.X, f.Y)), read.Select(f => (f.X, f.Y)));
        Assert.Equal(2 / 30.0, read[2].Seconds, 4);
        Assert.False(read[1].InView);
        Assert.Equal("2 0.0667 0 0.8125 0.125", TakeTrack.Line(frames[2]));
        Assert.Null(TakeTrack.Load(Path.Combine(data, "none.track")));
    }

    [Fact]
    public void TheSidecar_MovesWithItsTakeIntoTheGallery_IsNeverListed_AndIsDeletedWithIt()
    {
        var takes = UnsavedTakes.Folder;
        Directory.CreateDirectory(takes);
        var take = Path.Combine(takes, "rec_20240203090000.mp4");
        File.WriteAllText(take, "video");
        File.WriteAllText(UnsavedTakes.PictureOf(take), "picture");
        File.WriteAllText(TakeTrack.PathOf(take), "0 0 0 0.5 0.5");
        // Picture and track lie in the same folder as the video, yet the list must name the video
        // alone.
        Assert.Equal([take], UnsavedTakes.List(takes));
        Assert.Single(GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath(), takes));

        var name = Utilty.copyVideoFile(UnsavedTakes.PictureOf(take), take);
        // copyVideoFile moves the video but leaves the picture to its caller, so the take's folder
        // is not empty until this call.
        UnsavedTakes.Remove(take);

        Assert.Empty(Directory.GetFiles(takes));
        // The video path already ends in a slash, so the name is simply appended.
        var moved = Utilty.getVideoPath() + name + TakeTrack.Ending;
        Assert.Equal("0 0 0 0.5 0.5", File.ReadAllText(moved));
        Assert.Equal([name], GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath(), takes).Select(f => f.BaseName));
        Utilty.deleteGalleryFile(name);
        Assert.Empty(Directory.GetFiles(Utilty.getVideoPath()));
        Assert.Empty(Directory.GetFiles(Utilty.getImagePath()));
    }

    [Fact]
    public void AnUnsavedTakeRemoved_TakesItsSidecarWithIt()
    {
        Directory.CreateDirectory(UnsavedTakes.Folder);
        var take = Path.Combine(UnsavedTakes.Folder, "rec_20240203090000.mp4");
        // Creates the three files of one take; removing by the video's path must find the other
        // two.
        foreach (var file in new[] { take, UnsavedTakes.PictureOf(take), TakeTrack.PathOf(take) }) File.WriteAllText(file, "x");

        UnsavedTakes.Remove(take);

        Assert.Empty(Directory.GetFiles(UnsavedTakes.Folder));
    }
}
