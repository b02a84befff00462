using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tests.Rendering;
using Kavro.Platform.Tests.UI;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Input;

/// <summary>The window host opened one at a time, on an X server of its own: raylib has one window
/// per process, and the display is switched for the whole process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<PrivateDisplay>
{
    public const string Name = "Window";
}

/// <summary>Input from the X server, sent by xdotool as a user's mouse and keyboard would, through
/// a real window to the widgets: nothing is lost, however short the press.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly RaylibHost host;
    private readonly string window;
    private readonly Dictionary<string, int> clicks = new() { ["Left"] = 0, ["Right"] = 0 };
    private readonly Keys keys;

    public WindowInputTests()
    {
        foreach (var (name, x) in new[] { ("Left", -200f), ("Right", 200f) })
        {
            var button = ui.Box(name, new Vector2(x, 0), new Vector2(160, 100)).AddComponent<Button>();
            button.onClick.AddListener(() => clicks[name]++);
        }
        keys = ui.Root.AddComponent<Keys>();
        var title = $"Kavro input {Guid.NewGuid():N}";
        host = new RaylibHost(ui.Engine, new WindowOptions { Title = title, Width = 800, Height = 400, Resizable = false });
        Assert.True(host.Open(), string.Join('\n', ui.Engine.Log.Recent));
        window = Xdotool("search", "--name", $"^{title}$").Trim().Split('\n')[0];
        host.RunFrame();
    }

    // Counts key presses as a text field reads them, and the wheel's turns, frame by frame.
    private sealed class Keys : Component
    {
        public int Pressed;
        public float Scrolled;

        protected internal override void Update()
        {
            Pressed += Engine.Input.KeysPressedThisFrame.Count(k => k == Key.Escape);
            Scrolled += Engine.Input.ScrollThisFrame;
        }
    }

    public static TheoryData<string, string?, string[]> Clicks => new()
    {
        // xdotool's click presses and releases back to back, well within one frame.
        { "a click over the button", "Left", ["click", "1"] },
        // The press comes as soon as the pointer arrives from the other button.
        { "a click right after moving", "Right", ["mousemove", "--window", "WINDOW", "RIGHT", "click", "1"] },
        // Moves while the button is held arrive too: released over the other button, it is no click.
        { "a press dragged away", null, ["mousedown", "1", "mousemove", "--window", "WINDOW", "RIGHT", "mouseup", "1"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Clicks))]
    public void ShortClick_FromTheXServer_ClicksTheButtonUnderThePointer(string what, string? target, string[] command)
    {
        MovePointerTo("Left");
        Run(command.SelectMany(a => a == "RIGHT" ? Place("Right") : [a == "WINDOW" ? window : a]).ToArray());
        var expected = target == null ? 0 : 1;
        Assert.True(clicks.Values.Sum() == expected && (target == null || clicks[target] == 1), $"{what}: clicks {string.Join(", ", clicks)}");
    }

    [DisplayFact]
    public void KeyTappedTwice_FromTheXServer_IsPressedTwice_AndEndsUp()
    {
        MovePointerTo("Left");
        Run("key", "Escape", "key", "Escape");
        Assert.Equal(2, keys.Pressed);
        Assert.False(ui.Engine.Input.GetKey(Key.Escape), "Escape is still held");
    }

    [DisplayFact]
    public void WheelNotches_FromTheXServer_ScrollEachWay()
    {
        MovePointerTo("Left");
        // Buttons 4 and 5 are the wheel's notches away from and towards the user.
        Run("click", "4", "click", "4", "click", "5");
        Assert.Equal(1f, keys.Scrolled);
    }

    private void MovePointerTo(string button)
    {
        var at = Pixel(button);
        Run(["mousemove", "--window", window, .. Place(button)]);
        Assert.True(Polling.Until(() => ui.Engine.Input.PointerPosition == at, 10, () => host.RunFrame()),
            $"the pointer did not arrive at {at}: {ui.Engine.Input.PointerPosition}");
    }

    // The pixel at the middle of a button, where xdotool puts the pointer.
    private Vector2 Pixel(string button)
    {
        var at = ui.CenterOf(ui.Root.Transform.Find(button)!.GameObject);
        return new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
    }

    private string[] Place(string button)
    {
        var at = Pixel(button);
        return [at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture)];
    }

    // Frames run while xdotool works and a few after, so whatever it sent has arrived.
    private void Run(params string[] args)
    {
        using var xdotool = StartXdotool(args);
        Assert.True(Polling.Until(() => xdotool.HasExited, 10, () => host.RunFrame()), "xdotool did not finish");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {xdotool.StandardError.ReadToEnd()}");
        for (var i = 0; i < 10; i++) host.RunFrame();
    }

    private static string Xdotool(params string[] args)
    {
        using var process = StartXdotool(args);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output;
    }

    private static Process StartXdotool(string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    public void Dispose() => host.Close();
}
