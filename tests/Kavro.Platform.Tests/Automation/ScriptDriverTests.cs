/*
 * Drives a small user interface with text scripts and checks both what the scripts report and what
 * they do to the scene. The constructor builds the same canvas for each test: a hidden popup, a
 * button that opens it and a switch. `Run` parses a script, starts a driver on the headless engine
 * and steps the host until the driver is finished, with its report going into `output`. Tests then
 * read `Failed`, the report lines and the state of the little components at the end of the class.
 * Objects a test needs beyond the canvas must be added before `Run`.
 */
using System.Numerics;
using Kavro.Platform.Automation;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Automation;

public sealed class ScriptDriverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StringWriter output = new();
    private readonly Text label;
    private readonly Switch toggle;

    public ScriptDriverTests()
    {
        var engine = host.Engine;
        // Connects the engine's input to the interface, so that a scripted click can find the
        // object under the pointer.
        engine.Input.AddHitTester(new UiHitTester(engine));
        var canvas = engine.Scenes.Active.Create("UIManager", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Renamer>();
        var popup = canvas.AddChild("Popup", rect: true);
        popup.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        // Starts hidden. `Message` below it is then inactive through its parent, though it was
        // never switched off itself.
        popup.SetActive(false);
        label = popup.AddChild("Message", rect: true).AddComponent(new Text { text = "closed" });

        var open = canvas.AddChild("OpenBtn", rect: true);
        open.RectTransform!.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(120, 60));
        open.AddComponent(new Image());
        // The only place that opens the popup and changes its text, so either one proves that the
        // click arrived.
        open.AddComponent(new OnClick { Action = () => { popup.SetActive(true); label.text = "Hello there"; } });

        var sw = canvas.AddChild("Sound", rect: true);
        sw.RectTransform!.Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 60));
        sw.AddComponent(new Image());
        toggle = sw.AddComponent<Switch>();
    }

    public void Dispose() => output.Dispose();

    /// <summary>
    /// A bad script throws in `Parse` before anything starts. A script that fails also counts as
    /// finished, so this assertion only catches one that hangs, and callers must check `Failed`
    /// themselves. The report is passed as the message to show how far the script got.
    /// </summary>
    private ScriptDriver Run(string script)
    {
        var driver = ScriptDriver.Start(host.Engine, ScriptCommand.Parse(script), output);
        Assert.True(host.RunUntil(() => driver.Finished, 30), output.ToString());
        return driver;
    }

    [Fact]
    public void Script_ClicksThroughTheInputPath_AndChecksWhatItSees()
    {
        var driver = Run("""
            # open the popup, then check it
            expect-inactive UIManager/Popup
            click UIManager/OpenBtn
            expect-active UIManager/Popup
            expect-text //Popup/Message Hello there
            toggle //Sound on
            toggle //Sound on
            send UIManager Rename Kavro fans
            key Escape
            wait 0.5
            screenshot /tmp/none.png
            quit
            """);
        Assert.False(driver.Failed, output.ToString());
        Assert.True(toggle.IsOn);
        // The second `toggle //Sound on` finds the switch already on and must not click it, so two
        // commands make one flip.
        Assert.Equal(1, toggle.Flips);
        // `send` takes the object, the method's name and the rest of the line as one string, space
        // included.
        Assert.Equal("Kavro fans", host.Engine.Scenes.Find("UIManager")!.GetComponent<Renamer>()!.LastName);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Eleven commands give eleven lines: the script's comment gives none, and the skipped
        // screenshot still counts as ok.
        Assert.Equal(11, lines.Count(l => l.StartsWith("ok", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("screenshot skipped"));
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void FailedExpectation_StopsTheScript_WithANonZeroExitCode()
    {
        var driver = Run("""
            click UIManager/OpenBtn
            expect-text UIManager/Popup/Message Goodbye
            click UIManager/OpenBtn
            """);
        Assert.True(driver.Failed);
        Assert.Equal(1, host.Engine.ExitCode);
        // Commands are reported with their line number, counted from 1, and the text found is
        // quoted beside the expectation.
        Assert.Contains("FAIL 2: expect-text UIManager/Popup/Message Goodbye (text is \"Hello there\")", output.ToString());
        // The third line must not have been run, or its number would appear in the report.
        Assert.DoesNotContain("3:", output.ToString());
    }

    [Fact]
    public void MissingTarget_FailsAfterWaitingForIt()
    {
        var driver = Run("click //Nowhere");
        Assert.True(driver.Failed);
        // Measured on the engine's clock, not the wall's. The command must wait out the full
        // timeout, and give up within a second after it.
        Assert.InRange(host.Engine.Time.Time, ScriptDriver.TargetTimeout, ScriptDriver.TargetTimeout + 1);
    }

    /// <summary>
    /// An object can be active, inactive or absent, and each expectation accepts just one of the
    /// three. So `expect-inactive` fails on a path that does not exist, and `expect-missing` fails
    /// on one that exists but is inactive.
    /// </summary>
    [Theory]
    [InlineData("expect-active UIManager/Popup", "UIManager/Popup is not active")]
    [InlineData("expect-active UIManager/Popop", "nothing at UIManager/Popop")]
    [InlineData("expect-inactive UIManager/OpenBtn", "UIManager/OpenBtn is still active")]
    [InlineData("expect-inactive UIManager/Popop", "nothing at UIManager/Popop")]
    [InlineData("expect-inactive //Popop/Message", "nothing at //Popop/Message")]
    [InlineData("expect-missing UIManager/Popup", "UIManager/Popup is not active")]
    [InlineData("expect-missing //OpenBtn", "//OpenBtn is still active")]
    public void Expectation_OnTheWrongState_FailsAndSaysWhatItFound(string line, string found)
    {
        Assert.True(Run(line).Failed);
        Assert.Contains($"FAIL 1: {line} ({found})", output.ToString());
    }

    /// <summary>
    /// The camera stands at z -5 and the wall is 0.2 thick. At -2.5 its near face is at -2.6, so
    /// 2.40 away; at -5 the camera is inside it, so the distance is 0; at 2.5 it stands behind the
    /// actor and hides nothing. Null means no wall.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(-2.5f, "Stage/Wall stands 2.40 from the camera")]
    [InlineData(-5f, "Stage/Wall stands 0.00 from the camera")]
    [InlineData(2.5f, null)]
    public void ExpectVisible_FailsWhileSomethingSolidIsBetweenTheCameraAndTheObject_OrTheCameraIsInsideIt(float? wallZ, string? blocker)
    {
        var stage = host.Engine.Scenes.Active.Create("Stage");
        var eye = stage.AddChild("Eye");
        eye.Transform.Position = new Vector3(0, 0.5f, -5);
        eye.AddComponent<Kavro.Platform.Rendering.Camera>();
        var actor = stage.AddChild("Actor");
        actor.AddComponent(new Kavro.Platform.Physics.BoxCollider { Center = new Vector3(0, 0.5f, 0) });
        // A trigger round the actor and one in the way never block.
        actor.AddChild("Reach").AddComponent(new Kavro.Platform.Physics.BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        if (wallZ is { } z)
        {
            var wall = stage.AddChild("Wall");
            wall.Transform.Position = new Vector3(0, 1, z);
            wall.AddComponent(new Kavro.Platform.Physics.BoxCollider { Size = new Vector3(3, 3, 0.2f) });
        }

        var driver = Run("expect-visible Stage/Actor");
        Assert.Equal(blocker != null, driver.Failed);
        // The closing bracket is left out of the expected text, so the report may say more after
        // the blocker.
        if (blocker != null) Assert.Contains($"FAIL 1: expect-visible Stage/Actor ({blocker}", output.ToString());
    }

    [Fact]
    public void Expectations_OnTheRightState_Pass()
    {
        // Two objects of one name: a "//" path is the one under which the rest of it exists.
        var canvas = host.Engine.Scenes.Find("UIManager")!;
        // The first `Twin` is inactive and has no `Part`; the second is active and has one. A
        // search that stopped at the first would fail both `//Twin` lines of the script.
        canvas.AddChild("Twin").SetActive(false);
        canvas.AddChild("Twin").AddChild("Part").SetActive(false);

        var driver = Run("""
            expect-inactive UIManager/Popup
            expect-inactive //Popup/Message
            expect-missing UIManager/Popop
            expect-missing //Nowhere/Message
            expect-active UIManager/OpenBtn
            expect-inactive //Twin/Part
            expect-active //Twin
            """);
        Assert.False(driver.Failed, output.ToString());
    }

    [Fact]
    public void QuotedPaths_WithSpaces_WorkForEveryCommand()
    {
        var view = host.Engine.Scenes.Find("UIManager")!.AddChild("Scroll View", rect: true);
        view.RectTransform!.Stretch();
        var button = view.AddChild("Big Button", rect: true);
        button.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddComponent(new Image());
        var clicks = button.AddComponent(new Text { text = "none" });
        // Appends instead of replacing, so the text counts the clicks: one from `click`, one from
        // `press` with `release`, and one from a `drag` by nothing. That gives the three "and one"
        // expected below.
        button.AddComponent(new OnClick { Action = () => clicks.text += " and one" });
        var hidden = view.AddChild("Hidden Part", rect: true);
        hidden.SetActive(false);

        var driver = Run("""
            expect-active "UIManager/Scroll View/Big Button"
            expect-inactive "//Scroll View/Hidden Part"
            expect-missing "//Scroll View/No Such Part"
            click "UIManager/Scroll View/Big Button"
            expect-text "//Scroll View/Big Button" none and one
            press "//Scroll View/Big Button"
            release "//Scroll View/Big Button"
            drag "//Scroll View/Big Button" 0 0
            expect-text "//Scroll View/Big Button" "none and one and one and one"
            inspect "//Scroll View/Big Button"
            tree "UIManager/Scroll View"
            """);

        Assert.False(driver.Failed, output.ToString());
        Assert.Contains("{\"path\":\"//Scroll View/Big Button\",\"active\":true", output.ToString());
        Assert.Contains("UIManager/Scroll View/Hidden Part  (inactive)", output.ToString());
    }

    /// <summary>
    /// Since the last argument takes the rest of the line, a lone path may hold spaces without
    /// quotes, and double spaces inside a text survive. Spaces between arguments are skipped, and
    /// an empty pair of quotes is an argument of its own.
    /// </summary>
    [Theory]
    [InlineData("click \"Canvas/Scroll View/Content\"", new[] { "Canvas/Scroll View/Content" })]
    [InlineData("click Canvas/Scroll View/Content", new[] { "Canvas/Scroll View/Content" })]
    [InlineData("expect-text \"//A B/C\" Hello  there", new[] { "//A B/C", "Hello  there" })]
    [InlineData("expect-text \"//A B/C\" \"Hello there\"", new[] { "//A B/C", "Hello there" })]
    [InlineData("drag \"A B\"   3 -4", new[] { "A B", "3", "-4" })]
    [InlineData("send UIManager Rename Kavro fans", new[] { "UIManager", "Rename", "Kavro fans" })]
    [InlineData("type \"A B\" \"\"", new[] { "A B", "" })]
    public void Arguments_MayBeQuoted_AndTheLastTakesTheRestOfTheLine(string line, string[] args) =>
        Assert.Equal(args, ScriptCommand.Parse(line).Single().Args);

    [Fact]
    public void Click_WaitsForASlidingTargetToHoldStill()
    {
        // Ten steps of 80 carry the button 800 units away, far more than its width of 120. A click
        // aimed at where it was first seen would miss it.
        host.Engine.Scenes.Find("UIManager")!.Find("OpenBtn")!.AddComponent(new Slide { Frames = 10, Step = new Vector2(80, 0) });

        var driver = Run("click UIManager/OpenBtn\nexpect-active UIManager/Popup");

        Assert.False(driver.Failed, output.ToString());
    }

    [Fact]
    public void Tree_PrintsEveryPathUnderItsStart_MarkingTheInactiveOnes()
    {
        // The first command starts at a given object and writes paths in the form it was given;
        // the second has no argument and lists the scene with full paths.
        Run("tree //Popup\ntree");

        // Trimming removes line-end characters but keeps the two spaces inside a line before the
        // mark.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var popup = Array.IndexOf(lines, "//Popup  (inactive)");
        // A child comes directly after its parent, and is marked although only the parent was
        // switched off.
        Assert.Equal("//Popup/Message  (inactive)", lines[popup + 1]);
        Assert.Contains("UIManager", lines);
        Assert.Contains("UIManager/OpenBtn", lines);
        Assert.Contains("UIManager/Popup/Message  (inactive)", lines);
    }

    [Fact]
    public void Tree_OfNothing_Fails()
    {
        Assert.True(Run("tree //Nowhere").Failed);
        Assert.Contains("nothing at //Nowhere", output.ToString());
    }

    [Fact]
    public void UnknownCommand_ListsTheCommands()
    {
        var e = Assert.Throws<FormatException>(() => ScriptCommand.Parse("jump"));
        // Reads the command table itself, so a newly added command is covered without changing
        // this test.
        foreach (var verb in ScriptCommand.Verbs.Keys) Assert.Contains(verb, e.Message);
    }

    [Theory]
    [InlineData("jump UIManager", "unknown command")]
    [InlineData("click", "takes 1 argument")]
    [InlineData("drag //A x 3", "numbers")]
    [InlineData("toggle //A maybe", "on or off")]
    [InlineData("key Hyperspace", "unknown key")]
    [InlineData("wait -1", "seconds")]
    [InlineData("click \"Canvas/Scroll View", "a quote is not closed")]
    [InlineData("click \"Canvas/Scroll\"View", "a closing quote must end its argument")]
    [InlineData("click \"Canvas/Scroll View\" Content", "takes 1 argument, not 2")]
    [InlineData("expect-missing", "takes 1 argument, not 0")]
    public void BadLines_AreRefusedBeforeAnythingRuns_WithTheirLineNumber(string line, string message)
    {
        // The valid `quit` in front puts the bad line second, which shows that lines are counted
        // and that the whole script is checked before its first command could end the run.
        var e = Assert.Throws<FormatException>(() => ScriptCommand.Parse("quit\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    private sealed class OnClick : Component, IPointerClickHandler
    {
        public required Action Action { get; init; }
        public void OnPointerClick(PointerEventData e) => Action();
    }

    /// <summary>
    /// Flips on each click whatever state was wanted, so only the driver can keep a repeated `on`
    /// from switching it off. `Flips` tells one click from three, which `IsOn` alone could not.
    /// </summary>
    private sealed class Switch : Component, IPointerClickHandler
    {
        public bool IsOn { get; private set; }
        public int Flips { get; private set; }

        public void OnPointerClick(PointerEventData e)
        {
            IsOn = !IsOn;
            Flips++;
        }
    }

    /// <summary>Moves its object by a step each frame for a number of frames, as a panel sliding in.</summary>
    private sealed class Slide : Component
    {
        public int Frames { get; set; }
        public Vector2 Step { get; init; }

        protected internal override void Update()
        {
            // The count is tested before it is lowered, so `Frames = 10` moves the object in
            // exactly ten updates and then leaves it still.
            if (Frames-- > 0) GameObject.RectTransform!.AnchoredPosition += Step;
        }
    }

    private sealed class Renamer : Component
    {
        public string? LastName { get; private set; }
        /// <summary>
        /// Reached by name from a script's `send`, so renaming this method means changing the
        /// script that calls it.
        /// </summary>
        public void Rename(string name) => LastName = name;
    }
}
