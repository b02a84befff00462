using Kavro.App.Shooting;

namespace Kavro.App.Tests.Shooting;

/// <summary>
/// The voice's recording delay against the frame rate: the mouth's lag (the lip-sync looks every
/// 0.08 s counted in whole frames, a voice waits half of that on average, then the mouth blends
/// at speed 10 until a quarter open), less the pitch shifter's 18.7 ms the voice still takes after
/// the lip-sync heard it, less half a 30 fps picture slot (16.7 ms).
/// </summary>
public sealed class VoiceDelayTests
{
    [Theory]
    [InlineData(120, 31.3)] // a look every 10 frames (83 ms): 41.7 waited; 4 frames to a quarter, 3 after the look: 25
    [InlineData(60, 23.0)]  // every 5 frames (83 ms): 41.7; 2 frames, 16.7
    [InlineData(30, 14.7)]  // every 3 frames (100 ms): 50; the look's own frame opens it a third
    [InlineData(25, 4.7)]   // every 2 frames (80 ms): 40
    [InlineData(15, 31.3)]  // every 2 frames (133 ms): 66.7
    [InlineData(13, 41.6)]  // every 2 frames (154 ms): 76.9
    [InlineData(5, 64.7)]   // every frame (200 ms): 100
    public void TheDelay_IsTheMouthsLag_AtThatFrameRate_LessWhatTheFileAddsAnyway(double framesPerSecond, double delayMs) =>
        Assert.Equal(delayMs, VoiceDelay.For(1 / framesPerSecond) * 1000, 1);
}
