/*
 * Checks when the engine reports a frame as changed. One theory builds a small tree, runs a few
 * frames until the setup no longer counts, lets one named thing happen and reads Changed after the
 * next frame. The case name decides where that thing comes in: as a coroutine started before
 * settling, as an action run in the actor's Update, or as input or posted work queued from
 * outside.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;

namespace Kavro.Platform.Tests.SceneGraph;

/// <summary>Whether a frame may show something new, which lets the window rest when nothing does.</summary>
public class FrameChangeTests
{
    // Does one thing in its next update, as game code does.
    private sealed class Actor : Component
    {
        public Action? Next { get; set; }

        protected internal override void Update()
        {
            var next = Next;
            // Cleared before the call, so the action runs once and may itself set Next for the
            // following frame.
            Next = null;
            next?.Invoke();
        }
    }

    private sealed class Idle : Component;

    private static IEnumerator<object?> Waiting()
    {
        // Far longer than the few sixtieths of a second the test simulates, so the coroutine stays
        // asleep throughout.
        yield return new WaitForSeconds(60);
    }

    private static IEnumerator<object?> EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// The names are compared as plain strings in the test. A name that matches no branch there
    /// acts like "nothing", so both places must be changed together.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "nothing", false },
        { "pointer moved", true },
        { "work posted from another thread", true },
        { "object moved", true },
        { "object set to where it is", false },
        { "object hidden", true },
        { "component disabled", true },
        { "task waiting a minute", false },
        { "task running every frame", true },
        { "tween running", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frame_AfterSettledFrames_IsChangedOnlyWhenSomethingHappens(string what, bool changed)
    {
        var engine = new Engine();
        var go = engine.Scenes.Active.Create("Thing");
        // The starting point for two cases: writing (1, 2, 3) again must not count as a change,
        // while moving z from 3 to 4 must.
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = go.AddChild("Child");
        var idle = child.AddComponent<Idle>();
        var actor = go.AddComponent<Actor>();
        // Coroutines start before the settling frames, so the measured frame shows the effect of
        // waiting or running and not of starting.
        if (what == "task waiting a minute") actor.StartCoroutine(Waiting());
        if (what == "task running every frame") actor.StartCoroutine(EveryFrame());
        // Uses up the changes caused by creating objects and starting components, which would
        // otherwise make the "nothing" case fail.
        for (var i = 0; i < 3; i++) engine.Frame(1 / 60f);

        actor.Next = what switch
        {
            "object moved" => () => go.Transform.LocalPosition = new Vector3(1, 2, 4),
            "object set to where it is" => () => go.Transform.LocalPosition = new Vector3(1, 2, 3),
            "object hidden" => () => child.SetActive(false),
            "component disabled" => () => idle.Enabled = false,
            "tween running" => () => engine.Tweens.Value(0, 1, 5, _ => { }),
            _ => null,
        };
        if (what == "pointer moved") engine.Input.Enqueue(InputEvent.Move(new Vector2(5, 5)));
        if (what == "work posted from another thread")
        {
            var worker = new Thread(() => engine.Post(() => { }));
            worker.Start();
            // Joining makes sure the work is queued before the measured frame begins. The posted
            // action is empty, so the posting alone has to count as a change.
            worker.Join();
        }
        engine.Frame(1 / 60f);
        // A tween started in an update runs from the next frame on.
        if (what == "tween running") engine.Frame(1 / 60f);

        Assert.Equal(changed, engine.Changed);
    }
}
