/*
 * Checks how the default audio output is judged to be headphones or not, and how a watch follows
 * changes to it. FromListing and FromJson are given fixed pactl output and the default sink's
 * name, and answer true, false, or null when the sink cannot be found. Matters picks the server
 * events that call for asking again. The last test runs pactl against a real sound server, changes
 * its default sink and waits for HeadphoneWatch to notice.
 */
using System.Diagnostics;
using Kavro.Platform.Audio;

namespace Kavro.Platform.Tests.Audio;

public class HeadphoneDetectorTests
{
    /// <summary>
    /// The tests replace ACTIVE with a port name to switch the first sink between speakers and
    /// headphones. Replace is case sensitive, so the label "Active Port" stays as it is.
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
    /// The built-in sink changes its answer with the active port alone, and the headphones port
    /// counts even though it is listed as not available. A sink that is not listed gives null,
    /// which is not the same as false.
    /// </summary>
    [Theory]
    [InlineData("analog-output-speaker", "alsa_output.pci-0000_00_1f.3.analog-stereo", false)]
    [InlineData("analog-output-headphones", "alsa_output.pci-0000_00_1f.3.analog-stereo", true)]
    [InlineData("analog-output-speaker", "bluez_output.00_1B_66_AA_BB_CC.1", true)] // a headset by its form factor
    [InlineData("analog-output-speaker", "out", false)]
    [InlineData("analog-output-speaker", "no-such-sink", null)]
    public void DefaultSink_IsJudgedByItsActivePortAndFormFactor(string laptopPort, string defaultSink, bool? headphones) =>
        Assert.Equal(headphones, HeadphoneDetector.FromListing(Laptop.Replace("ACTIVE", laptopPort), defaultSink));

    [Fact]
    public void PortTypedHeadphones_Count_EvenWithAPlainName()
    {
        // The port's name and description do not mention headphones; only its type does.
        var listing = "Sink #0\n\tName: usb\n\tPorts:\n\t\tiec958: Analog Output (type: Headphones, priority: 1, available)\n\tActive Port: iec958\n";
        Assert.True(HeadphoneDetector.FromListing(listing, "usb"));
        // An empty listing says nothing about the sink, so the answer is unknown and not "no
        // headphones".
        Assert.Null(HeadphoneDetector.FromListing("", "usb"));
    }

    // "pactl --format=json list sinks" as PulseAudio 16 prints it (the null sink is the one ./kavro test starts),
    // and as pipewire-pulse prints it (the index a string, fewer fields).
    private const string JsonLaptop = """
        [{"index":0,"state":"SUSPENDED","name":"alsa_output.pci-0000_00_1f.3.analog-stereo","description":"Built-in Audio Analog Stereo",
          "properties":{"device.form_factor":"internal","device.bus":"pci"},
          "ports":[{"name":"analog-output-speaker","description":"Speakers","type":"Speaker","priority":10000,"availability_group":"Legacy 3","availability":"availability unknown"},
                   {"name":"analog-output-headphones","description":"Headphones","type":"Headphones","priority":9900,"availability_group":"Legacy 3","availability":"available"}],
          "active_port":"ACTIVE","formats":["pcm"]},
         {"index":1,"state":"IDLE","name":"out","description":"Null Output","driver":"module-null-sink.c",
          "properties":{"device.description":"Null Output","device.class":"abstract","device.icon_name":"audio-card"},"ports":[],"active_port":null,"formats":["pcm"]},
         {"index":"61","state":"RUNNING","name":"bluez_output.00_1B_66_AA_BB_CC.1","description":"","driver":"PipeWire",
          "properties":{"device.form_factor":"headset"},"ports":[],"formats":["pcm"]},
         {"index":"62","name":"usb","properties":{},"ports":[{"name":"iec958","description":"Analog Output","type":"Headphones"}],"active_port":"iec958"},
         {"index":"63","name":"hdmi","properties":{"device.form_factor":null},"ports":[{"name":"hdmi-output-0","description":"HDMI / DisplayPort","type":"HDMI"}],"active_port":"hdmi-output-0"},
         {"name":"broken entry without index"}]
        """;

    /// <summary>
    /// False means that the sink was found and nothing about it points to headphones; null means
    /// that it was not found or the text could not be read. An object at the top or a sink inside a
    /// nested list is not a listing, so both give null. Fields of the wrong kind count as absent,
    /// so that sink gives false. Text cut short gives null even though its sink can be seen.
    /// </summary>
    [Theory]
    [InlineData(JsonLaptop, "alsa_output.pci-0000_00_1f.3.analog-stereo", "analog-output-speaker", false)]
    [InlineData(JsonLaptop, "alsa_output.pci-0000_00_1f.3.analog-stereo", "analog-output-headphones", true)]
    [InlineData(JsonLaptop, "alsa_output.pci-0000_00_1f.3.analog-stereo", "no-such-port", false)]
    [InlineData(JsonLaptop, "out", "", false)] // no ports at all: the test server's null sink
    [InlineData(JsonLaptop, "bluez_output.00_1B_66_AA_BB_CC.1", "", true)] // a headset by its form factor, no ports
    [InlineData(JsonLaptop, "usb", "", true)] // headphones by the active port's type alone
    [InlineData(JsonLaptop, "hdmi", "", false)]
    [InlineData(JsonLaptop, "broken entry without index", "", false)]
    [InlineData(JsonLaptop, "no-such-sink", "", null)]
    [InlineData("", "out", "", null)]
    [InlineData("Failure: Connection refused", "out", "", null)]
    [InlineData("""{"name":"out"}""", "out", "", null)]
    [InlineData("""[1, "out", null, [{"name":"out"}]]""", "out", "", null)]
    [InlineData("""[{"name":"out","ports":{"name":"x"},"properties":"headset","active_port":7}]""", "out", "", false)]
    [InlineData("""[{"name":"out","ports":[{"name":"a","type":"Headset"}]""", "out", "", null)] // cut short
    public void JsonListing_IsJudgedByTheDefaultSinksFormFactorAndActivePort_AndAnythingElseIsUnknown(string json, string sink, string activePort, bool? headphones) =>
        Assert.Equal(headphones, HeadphoneDetector.FromJson(json.Replace("ACTIVE", activePort), sink));

    /// <summary>
    /// "sink-input" begins with "sink", so the whole word has to be compared, or every stream that
    /// starts playing would cause another query. Server events matter because a change of the
    /// default sink is announced on the server.
    /// </summary>
    [Theory]
    [InlineData("Event 'change' on sink #0", true)]
    [InlineData("Event 'new' on sink #3", true)]
    [InlineData("Event 'remove' on card #1", true)]
    [InlineData("Event 'change' on server #4294967295", true)]
    [InlineData("Event 'new' on sink-input #12", false)]
    [InlineData("Event 'change' on source-output #4", false)]
    [InlineData("Event 'change' on client #9", false)]
    public void OnlyEventsOnSinksCardsAndTheServer_AreWorthAsking(string line, bool matters) =>
        Assert.Equal(matters, HeadphoneWatch.Matters(line));

    /// <summary>Against the private sound server of ./kavro test: its null sink "out" has no headphones; a null
    /// sink that says it is headphones, once made the default, is reported, and so is the way back.</summary>
    [MicrophoneFact]
    public void TheWatch_FollowsTheTestServersDefaultOutput()
    {
        // The test needs a default output without headphones to begin with, or the later change to
        // true would prove nothing.
        Assert.False(HeadphoneDetector.DefaultOutputIsHeadphones());
        var original = Pactl("get-default-sink");
        // pactl prints the index of the module it loaded, which is what unload-module needs at the
        // end.
        var module = Pactl("load-module", "module-null-sink", "sink_name=kavro_phones", "sink_properties=device.form_factor=headphones");
        try
        {
            using var watch = HeadphoneWatch.Start();
            // Waits for a first answer of false before the default is changed, so the true that
            // follows comes from the change. Headphones can be null, and comparing with false
            // keeps waiting while it is.
            Assert.True(Eventually(() => watch.Headphones == false), $"watch says {watch.Headphones}");
            Pactl("set-default-sink", "kavro_phones");
            Assert.True(Eventually(() => watch.Headphones == true), $"watch says {watch.Headphones}");
            Pactl("set-default-sink", original);
            Assert.True(Eventually(() => watch.Headphones == false), $"watch says {watch.Headphones}");
        }
        finally
        {
            // Runs when an assertion fails too, so later tests find the server as it was. The
            // default goes back first, while the added sink still exists, and the watch has
            // already been disposed at the end of the try block.
            Pactl("set-default-sink", original);
            Pactl("unload-module", module);
        }
    }

    /// <summary>
    /// Runs pactl and returns its trimmed output; any exit code but 0 fails the test. Arguments go
    /// through ArgumentList, so none of them needs quoting.
    /// </summary>
    private static string Pactl(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reads to the end before waiting for the exit. The other way round, a process that fills
        // the pipe would block and never exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"pactl {string.Join(' ', arguments)} failed");
        return output;
    }

    /// <summary>Waits for the watch's thread to see a change; the deadline only ends a wait that would never succeed.</summary>
    private static bool Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested before the deadline on each round, so one that already holds
        // returns at once, and a change during the last sleep still counts.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
