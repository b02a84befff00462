/*
 * Checks that RequestTimeIndex finds the time behind an MD5 hash when that time lies within the
 * window around the given moment, and returns null otherwise. Hash makes the inputs from the
 * decimal digits of a Unix time in milliseconds. The moments are fixed numbers, not the real
 * clock, so the cases can hit the exact edges.
 */
using System.Globalization;
using System.Security.Cryptography;
using Kavro.Server.Auth;

namespace Kavro.Server.Tests;

public sealed class RequestTimeIndexTests
{
    /// <summary>
    /// In milliseconds: ten minutes, allowed on either side of the current time.
    /// </summary>
    private const long Window = 600_000;
    // Just below a segment boundary, so the window spans segments on both sides of it.
    private const long Now = (27_000_000L << TimeHashSegment.Bits) - 3;

    /// <summary>
    /// An offset of 3 lands exactly on the segment boundary, and both ends of the window count as
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(-65_536)]
    [InlineData(Window)]
    [InlineData(-Window)]
    public void Find_TimeInsideWindow_ReturnsThatTime(long offset)
    {
        var index = new RequestTimeIndex(Window);
        index.Warm(Now);

        Assert.Equal(Now + offset, index.Find(Hash(Now + offset), Now));
    }

    [Theory]
    [InlineData(Window + 1)]
    [InlineData(-Window - 1)]
    [InlineData(-Window - 70_000)]
    [InlineData(86_400_000)]
    public void Find_TimeOutsideWindow_ReturnsNull(long offset)
    {
        var index = new RequestTimeIndex(Window);
        index.Warm(Now);

        Assert.Null(index.Find(Hash(Now + offset), Now));
    }

    [Fact]
    public void Find_HashOfNoTimeWithoutWarming_ReturnsNull()
    {
        var index = new RequestTimeIndex(Window);

        // Find must cope with an index that was never warmed and end with null when no time
        // matches.
        Assert.Null(index.Find(MD5.HashData("not a time"u8), Now));
    }

    [Fact]
    public void Find_ClockMovedOn_FindsTimesOfTheNewWindow()
    {
        var index = new RequestTimeIndex(Window);
        index.Warm(Now);
        // An hour on, well past the ten-minute window. Warm is not called again, so Find itself
        // must cover the new window and no longer return the old time.
        var later = Now + 3_600_000;

        Assert.Equal(later - 5, index.Find(Hash(later - 5), later));
        Assert.Null(index.Find(Hash(Now), later));
    }

    private static byte[] Hash(long unixMs) => MD5.HashData(System.Text.Encoding.ASCII.GetBytes(unixMs.ToString(CultureInfo.InvariantCulture)));
}
