using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.Platform.Automation;

/// <summary>
/// Runs an automation script, one command per line, through the same input path as a user:
/// pointer commands wait for an interface target to hold still (a panel sliding in), then press at
/// the centre of its screen rectangle and hold for a frame.
/// It prints one line per step and stops the program at the first failed step.
/// </summary>
public sealed class ScriptDriver : Component
{
    /// <summary>
    /// How long a command waits for its target to appear before it fails: long enough for the
    /// local server's first start on a busy machine, which the welcome dialog waits on.
    /// </summary>
    public const float TargetTimeout = 15f;

    private IReadOnlyList<ScriptCommand> commands = [];
    private TextWriter output = Console.Out;

    /// <summary>True once every command has run; <see cref="Failed"/> tells how it went.</summary>
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>Adds a driver to the engine's surviving objects and starts the script.</summary>
    public static ScriptDriver Start(Engine engine, IReadOnlyList<ScriptCommand> commands, TextWriter output)
    {
        var go = engine.Scenes.Persistent.Create("ScriptDriver");
        var driver = go.AddComponent<ScriptDriver>();
        // The commands and the output are set before the coroutine starts, since Run reads both.
        driver.commands = commands;
        driver.output = output;
        driver.StartCoroutine(driver.Run());
        return driver;
    }

    private IEnumerator<object?> Run()
    {
        // Let the first scene come up before the first step.
        yield return null;
        foreach (var command in commands)
        {
            // An iterator cannot have out parameters, so the step hands its failure back through
            // this captured variable. It is new for each command and is read only after the step
            // has finished.
            string? failure = null;
            var step = Execute(command, reason => failure = reason);
            yield return step;
            if (failure != null)
            {
                output.WriteLine($"FAIL {command.Line}: {command} ({failure})");
                Failed = true;
                Engine.ExitCode = 1;
                Engine.Quit();
                break;
            }
            output.WriteLine($"ok   {command.Line}: {command}");
            // The quit verb ends the script early; commands after it are not run.
            if (command.Verb == "quit") break;
        }
        output.Flush();
        Finished = true;
        // A script that simply runs out of commands closes the program too. After a failure Quit
        // has already been called above.
        if (!Failed) Engine.Quit();
    }

    private IEnumerator<object?> Execute(ScriptCommand c, Action<string> fail)
    {
        var args = c.Args;
        switch (c.Verb)
        {
            case "click":
            case "press":
            case "release":
            case "drag":
            case "toggle":
            case "type":
            {
                GameObject? target = null;
                RectF? rect = null;
                yield return new WaitUntil(Deadline(() =>
                {
                    var before = rect;
                    rect = Locate(target = Resolve(args[0]));
                    return rect != null && (target!.RectTransform == null || Steady(before, rect.Value));
                }));
                if (rect is not { } r)
                {
                    fail(target == null ? $"no active object at {args[0]}" : $"{args[0]} is not on screen");
                    yield break;
                }
                var at = r.Center;
                if (c.Verb == "toggle")
                {
                    var want = args[1] == "on";
                    var current = ToggleState(target!);
                    if (current == null) { fail($"{args[0]} has no toggle"); yield break; }
                    if (current == want) yield break;
                    yield return Click(at);
                    yield return null;
                    if (ToggleState(target!) != want) fail($"{args[0]} did not switch {args[1]}");
                    yield break;
                }
                if (c.Verb == "click" || c.Verb == "type") yield return Click(at);
                else if (c.Verb == "press") Press(at);
                else if (c.Verb == "release") Release(at);
                else yield return Drag(at, new Vector2(Number(args[1]), Number(args[2])));
                if (c.Verb == "type") Engine.Input.Enqueue(InputEvent.Type(args[1]));
                yield return null;
                yield return null;
                break;
            }
            case "key":
            {
                var key = Enum.Parse<Key>(args[0], ignoreCase: true);
                Engine.Input.Enqueue(InputEvent.Press(key));
                yield return null;
                Engine.Input.Enqueue(InputEvent.Release(key));
                yield return null;
                yield return null;
                break;
            }
            case "joystick":
            {
                // Pressed at the stick's centre and pushed towards (DX, DY) of its radius (y up), held, let go.
                GameObject? target = null;
                RectF? rect = null;
                yield return new WaitUntil(Deadline(() => (rect = Locate(target = Resolve(args[0]))) != null));
                if (rect is not { } r)
                {
                    fail(target == null ? $"no active object at {args[0]}" : $"{args[0]} is not on screen");
                    yield break;
                }
                var radius = Math.Min(r.Width, r.Height) / 2;
                var push = r.Center + new Vector2(Number(args[1]), -Number(args[2])) * radius;
                Press(r.Center);
                yield return null;
                Engine.Input.Enqueue(InputEvent.Move(push));
                yield return new WaitForSeconds(Number(args[3]));
                Release(push);
                yield return null;
                break;
            }
            case "hold":
            {
                var key = Enum.Parse<Key>(args[0], ignoreCase: true);
                Engine.Input.Enqueue(InputEvent.Press(key));
                yield return new WaitForSeconds(Number(args[1]));
                Engine.Input.Enqueue(InputEvent.Release(key));
                yield return null;
                break;
            }
            case "keydown":
            case "keyup":
            {
                var key = Enum.Parse<Key>(args[0], ignoreCase: true);
                Engine.Input.Enqueue(c.Verb == "keydown" ? InputEvent.Press(key) : InputEvent.Release(key));
                yield return null;
                break;
            }
            case "inspect":
            {
                GameObject? found = null;
                yield return new WaitUntil(Deadline(() => (found = Resolve(args[0], includeInactive: true)) != null));
                if (found == null) fail($"nothing at {args[0]}");
                else output.WriteLine(Inspection(args[0], found));
                break;
            }
            case "wait":
                yield return new WaitForSeconds(Number(args[0]));
                break;
            case "screenshot":
                if (Engine.Services.Find<IScreenshotService>() is { } shots)
                {
                    shots.Capture(args[0]);
                    yield return null;
                    yield return null;
                }
                else output.WriteLine($"     {c.Line}: no window, screenshot skipped");
                break;
            case "expect-active":
            case "expect-inactive":
            case "expect-missing":
            {
                var want = c.Verb switch { "expect-active" => Presence.Active, "expect-inactive" => Presence.Inactive, _ => Presence.Missing };
                yield return new WaitUntil(Deadline(() => PresenceOf(args[0]) == want));
                var seen = PresenceOf(args[0]);
                if (seen != want)
                    fail(seen switch
                    {
                        Presence.Missing => $"nothing at {args[0]}",
                        Presence.Inactive => $"{args[0]} is not active",
                        _ => $"{args[0]} is still active",
                    });
                break;
            }
            case "expect-visible":
            {
                // The camera may still be easing out from behind something: the view has the usual time to clear.
                GameObject? found = null;
                string? blocker = "";
                yield return new WaitUntil(Deadline(() => (found = Resolve(args[0])) != null && (blocker = CameraSight.Blocker(Engine, found)) == null));
                if (found == null) fail($"no active object at {args[0]}");
                else if (blocker != null) fail(blocker);
                break;
            }
            case "expect-text":
            {
                string? seen = null;
                yield return new WaitUntil(Deadline(() => (seen = Resolve(args[0], includeInactive: true)?.GetComponent<Text>()?.text) == args[1]));
                if (seen != args[1]) fail(seen == null ? $"{args[0]} has no text" : $"text is \"{seen}\"");
                break;
            }
            case "send":
            {
                var problem = Send(args[0], args[1], args.Count > 2 ? args[2] : null);
                if (problem != null) fail(problem);
                yield return null;
                break;
            }
            case "tree":
                if (args.Count == 0)
                    foreach (var root in Engine.Scenes.Running.SelectMany(s => s.Roots)) PrintTree(root, root.Name);
                else if (Resolve(args[0], includeInactive: true) is { } start) PrintTree(start, args[0].TrimEnd('/'));
                else fail($"nothing at {args[0]}");
                break;
            case "quit":
                Engine.Quit();
                break;
        }
    }

    /// <summary>
    /// An object by path: "Root/Child/..." from a root object, or "//Name/Child/..." from an object
    /// of that name anywhere, the active ones first. Null when missing, or not active unless
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public GameObject? Resolve(string path, bool includeInactive = false)
    {
        var anywhere = path.StartsWith("//", StringComparison.Ordinal);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var rest = string.Join('/', parts[1..]);
        var starts = (anywhere ? Engine.Scenes.AllObjects(includeInactive) : Engine.Scenes.Running.SelectMany(s => s.Roots))
            .Where(g => g.Name == parts[0] && (includeInactive || g.ActiveInHierarchy))
            .OrderByDescending(g => g.ActiveInHierarchy);
        foreach (var start in starts)
        {
            var found = rest.Length == 0 ? start : start.Find(rest);
            if (found != null && (includeInactive || found.ActiveInHierarchy)) return found;
        }
        return null;
    }

    private enum Presence { Missing, Inactive, Active }

    /// <summary>Whether something is at the path, and active: a misspelt path is missing, never inactive.</summary>
    private Presence PresenceOf(string path) =>
        Resolve(path) != null ? Presence.Active : Resolve(path, includeInactive: true) != null ? Presence.Inactive : Presence.Missing;

    /// <summary>Prints <paramref name="path"/> and every path below it, one a line, marking the inactive ones.</summary>
    private void PrintTree(GameObject go, string path)
    {
        output.WriteLine(go.ActiveInHierarchy ? path : path + "  (inactive)");
        // Children get the full path of their parent, so a printed line can be used as a path in a
        // script.
        foreach (var child in go.Transform.Children) PrintTree(child.GameObject, path + "/" + child.GameObject.Name);
    }

    /// <summary>
    /// Interface objects under a canvas get their rectangle from the layout. For others the
    /// registered locators are asked in turn and the first answer counts; null means that nobody
    /// can place the object.
    /// </summary>
    private RectF? Locate(GameObject? target)
    {
        if (target == null) return null;
        if (target.RectTransform != null && UiLayout.CanvasOf(target) != null) return UiLayout.ScreenRect(target.RectTransform);
        foreach (var locator in Engine.Services.Find<ScreenLocators>()?.All ?? [])
            if (locator.ScreenRectOf(target) is { } r) return r;
        return null;
    }

    /// <summary>
    /// Whether an interface target stayed where it was a frame ago (within half a pixel): a panel
    /// still sliding or growing in is not pressed yet, as a user would wait for it.
    /// </summary>
    private static bool Steady(RectF? before, RectF now) =>
        before is { } b && Vector2.Distance(b.Min, now.Min) < 0.5f && Vector2.Distance(b.Size, now.Size) < 0.5f;

    /// <summary>
    /// Wraps a condition so that it also turns true once the time is up, which means callers must
    /// test their result afterwards. The limit is fixed when this is called: at time 20 it is 35.
    /// The condition is tried first, so even the last poll can still succeed.
    /// </summary>
    private Func<bool> Deadline(Func<bool> condition)
    {
        var until = Time.Time + TargetTimeout;
        return () => condition() || Time.Time >= until;
    }

    private IEnumerator<object?> Click(Vector2 at)
    {
        Press(at);
        yield return null;
        Release(at);
        yield return null;
    }

    /// <summary>
    /// The pointer is moved to the spot before the button goes down, so the press does not start
    /// from its old position.
    /// </summary>
    private void Press(Vector2 at)
    {
        Engine.Input.Enqueue(InputEvent.Move(at));
        Engine.Input.Enqueue(InputEvent.Down(at));
    }

    private void Release(Vector2 at)
    {
        Engine.Input.Enqueue(InputEvent.Move(at));
        Engine.Input.Enqueue(InputEvent.Up(at));
    }

    /// <summary>
    /// Covers the way in ten equal moves, one a frame, so the target sees a path and not a jump: a
    /// delta of (100, 0) moves 10 at a time. The delta is added to screen coordinates as it is;
    /// unlike the joystick's, its y is not flipped.
    /// </summary>
    private IEnumerator<object?> Drag(Vector2 from, Vector2 delta)
    {
        const int Steps = 10;
        Press(from);
        yield return null;
        for (var i = 1; i <= Steps; i++)
        {
            Engine.Input.Enqueue(InputEvent.Move(from + delta * i / Steps));
            yield return null;
        }
        Release(from + delta);
        yield return null;
    }

    /// <summary>
    /// Looks for a public bool property named IsOn by reflection, so no particular toggle type is
    /// required. The first component that has one decides; null means that none has.
    /// </summary>
    private static bool? ToggleState(GameObject target)
    {
        foreach (var c in target.Components)
            if (c.GetType().GetProperty("IsOn", BindingFlags.Public | BindingFlags.Instance) is { PropertyType.Name: "Boolean" } p)
                return (bool)p.GetValue(c)!;
        return null;
    }

    /// <summary>Calls a public operation by name, with one string argument or none, on the named object's components.</summary>
    private string? Send(string objectName, string operation, string? argument)
    {
        // The target is looked up by name through the scenes, not by a path as in Resolve.
        var target = Engine.Scenes.Find(objectName);
        if (target == null) return $"no active object named {objectName}";
        var called = false;
        // Loops over a copy, because an invoked operation may add or remove components. Each
        // component that has the operation is called, not just the first.
        foreach (var component in target.Components.ToArray())
        {
            var type = component.GetType();
            const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
            // Without an argument an operation taking none is preferred; else it gets an empty string.
            if (argument == null && type.GetMethod(operation, Public, Type.EmptyTypes) is { } bare) bare.Invoke(component, null);
            else if (type.GetMethod(operation, Public, [typeof(string)]) is { } withText) withText.Invoke(component, [argument ?? ""]);
            else continue;
            called = true;
        }
        return called ? null : $"{objectName} has no operation {operation}({(argument == null ? "" : "string")})";
    }

    /// <summary>One JSON line: the object's world position, Euler angles in degrees and label text.</summary>
    public static string Inspection(string path, GameObject target)
    {
        var p = target.Transform.Position;
        var r = target.Transform.EulerAngles;
        // The serializer escapes line breaks in the label text, which keeps the output on one
        // line.
        return System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["path"] = path,
            ["active"] = target.ActiveInHierarchy,
            ["position"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            ["rotation"] = new[] { Round(r.X), Round(r.Y), Round(r.Z) },
            ["text"] = target.GetComponent<Text>()?.text,
        });
    }

    /// <summary>
    /// Four decimals keep float noise out of the output: 1.23456 becomes 1.2346.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 4);

    /// <summary>
    /// Throws on bad text; the script's numbers were already tested by ScriptCommand.Check.
    /// </summary>
    private static float Number(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
