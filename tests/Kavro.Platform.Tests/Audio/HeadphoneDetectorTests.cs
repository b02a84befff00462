/*
 * Checks how HeadphoneDetector reads a listing of audio sinks and decides whether the default one
 * is a pair of headphones. The sink is looked up by name, then judged by its active port's type or
 * by its form factor. No audio system is needed, since the listing is passed in as text.
 */
using Kavro.Platform.Audio;

namespace Kavro.Platform.Tests.Audio;

public class HeadphoneDetectorTests
{
    /// <summary>
    /// ACTIVE is swapped for a port name in each case. Replace is case-sensitive, so "Active Port"
    /// is untouched, and the word must not occur anywhere else in the text.
    /// </summary>
    private const string Laptop = """
        Sink #0
        	State: SUSPENDED
        	Name: alsa_output.pci-0000_00_1f.3.analog-stereo
        	Description: Built-in Audio Analog Stereo
        	Properties:
        		device.form_factor = "internal"
        		device.bus = "pci"
        	Ports:
        		analog-output-speaker: Speakers (type: Speaker, priority: 10000, availability unknown)
        		analog-output-headphones: Headphones (type: Headphones, priority: 9900, not available)
        	Active Port: ACTIVE
        Sink #1
        	State: RUNNING
        	Name: bluez_output.00_1B_66_AA_BB_CC.1
        	Description: Soundcore Life
        	Properties:
        		device.form_factor = "headset"
        	Ports:
        		headset-output: Headset (type: Headset, priority: 0, available)
        	Active Port: headset-output
        Sink #2
        	State: IDLE
        	Name: out
        	Description: Null Output
        	Properties:
        		device.class = "abstract"
        	Ports:
        		null-output: Null Output (type: Unknown, priority: 0, availability unknown)
        	Active Port: null-output
        """;

    /// <summary>
    /// The name "out" is also contained in both other sinks' names, so a partial match could judge
    /// the wrong sink. A name that is not listed counts as no headphones.
    /// </summary>
    [Theory]
    [InlineData("analog-output-speaker", "alsa_output.pci-0000_00_1f.3.analog-stereo", false)]
    [InlineData("analog-output-headphones", "alsa_output.pci-0000_00_1f.3.analog-stereo", true)]
    [InlineData("analog-output-speaker", "bluez_output.00_1B_66_AA_BB_CC.1", true)] // a headset by its form factor
    [InlineData("analog-output-speaker", "out", false)]
    [InlineData("analog-output-speaker", "no-such-sink", false)]
    public void DefaultSink_IsJudgedByItsActivePortAndFormFactor(string laptopPort, string defaultSink, bool headphones) =>
        Assert.Equal(headphones, HeadphoneDetector.IsHeadphones(Laptop.Replace("ACTIVE", laptopPort), defaultSink));

    [Fact]
    public void PortTypedHeadphones_Count_EvenWithAPlainName()
    {
        // Neither the port's name nor its description mentions headphones; only the type in
        // brackets does.
        var listing = "Sink #0\n\tName: usb\n\tPorts:\n\t\tiec958: Analog Output (type: Headphones, priority: 1, available)\n\tActive Port: iec958\n";
        Assert.True(HeadphoneDetector.IsHeadphones(listing, "usb"));
        Assert.False(HeadphoneDetector.IsHeadphones("", "usb"));
    }
}
