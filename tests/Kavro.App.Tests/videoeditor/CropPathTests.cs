using Kavro.App.Data;
using Kavro.App.VideoEditor;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>The vertical cut's window over a clip, from the take's sidecar.</summary>
public sealed class CropPathTests
{
    private const double Rate = 30;

    // A take whose character is at one place, then (from frame 60) another one at another place, with
    // nobody in view in the frames given.
    private static List<TrackFrame> Track(double from, double to, params int[] unseen) =>
        [.. Enumerable.Range(0, 120).Select(i => unseen.Contains(i)
            ? new TrackFrame(i, i / Rate, TakeTrack.NoCharacter, 0.5f, 0.5f)
            : new TrackFrame(i, i / Rate, i < 60 ? 0 : 1, (float)(i < 60 ? from : to), 0.5f))];

    [Theory]
    [InlineData(0.2, 0.8)]
    [InlineData(0.9, 0.1)]
    public void ASwitchToAnotherCharacter_PansOverWithoutAJump_AndSettlesOnIt(double from, double to)
    {
        var centres = CropPath.Follow(Track(from, to), 0, 120, Rate);

        Assert.Equal(from, centres[0], 3);
        Assert.Equal(from, centres[59], 3);
        // No step between two frames moves the window more than a tenth of the picture.
        var steps = centres.Zip(centres.Skip(1), (a, b) => Math.Abs(b - a)).ToList();
        Assert.True(steps.Max() < 0.1, $"a step of {steps.Max():F3}");
        Assert.InRange(centres[62], Math.Min(from, to) + 0.05, Math.Max(from, to) - 0.05);
        Assert.Equal(to, centres[119], 2);
    }

    [Fact]
    public void FramesWithNobodyInView_HoldTheLastPlace_AndAClipStartsWhereItsCharacterIs()
    {
        var centres = CropPath.Follow(Track(0.3, 0.3, [0, 1, 2, 70, 71, 72, 73, 74]), 0, 120, Rate);
        Assert.All(centres, c => Assert.Equal(0.3, c, 3));

        // A clip cut from the middle of the take starts on the character of its own first frame.
        var later = CropPath.Follow(Track(0.2, 0.8), 3, 30, Rate);
        Assert.Equal(0.8, later[0], 3);
    }

    [Fact]
    public void WithoutASidecar_TheWindowHoldsTheCentre_AndStaysInsideThePicture()
    {
        Assert.All(CropPath.Follow(null, 0, 30, Rate), c => Assert.Equal(0.5, c));
        Assert.Equal(0, CropPath.Left(0.01, 1280, 406));
        Assert.Equal(874, CropPath.Left(0.99, 1280, 406));
        Assert.Equal(437, CropPath.Left(0.5, 1280, 406));
    }
}
