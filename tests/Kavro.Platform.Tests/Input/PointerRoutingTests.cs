/*
 * Checks how the input system routes clicks, drags, pointer movement and keys to scene objects.
 * Target creates an object and records its screen rectangle in a shared dictionary, which
 * AreaTester searches to answer hit tests. Handler components write each event they receive to a
 * shared journal, and the tests compare that journal with the expected order. Input that is sent
 * takes effect when the host steps, so key and axis tests step once per frame they describe.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Input;

public class PointerRoutingTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    private readonly Dictionary<GameObject, RectF> areas = new();

    /// <summary>
    /// The tester keeps a reference to the dictionary, so targets added later in a test are found
    /// without registering them again.
    /// </summary>
    public PointerRoutingTests() => host.Engine.Input.AddHitTester(new AreaTester(areas));

    /// <summary>
    /// With handles set to false the object can still be hit but receives no events itself, which
    /// lets a test check bubbling or add handlers of its own.
    /// </summary>
    private GameObject Target(string name, RectF area, GameObject? parent = null, bool handles = true)
    {
        var go = parent?.AddChild(name) ?? host.Engine.Scenes.Active.Create(name);
        areas[go] = area;
        if (handles) go.AddComponent(new Handler { Journal = journal });
        return go;
    }

    [Fact]
    public void Click_ReachesTheObjectUnderThePointer_WithDownUpClickInOrder()
    {
        Target("A", new RectF(0, 0, 100, 100));
        Target("B", new RectF(200, 0, 100, 100));
        host.Click(new Vector2(250, 50));
        Assert.Equal(["B.down", "B.up", "B.click"], journal);
    }

    [Fact]
    public void PressOnAChildWithoutHandlers_BubblesToTheParent()
    {
        var parent = Target("Card", new RectF(0, 0, 300, 300));
        Target("Icon", new RectF(10, 10, 50, 50), parent, handles: false);
        // The point lies in both areas. Icon was created last and wins the hit test, but it has no
        // handler, so the events go to Card.
        host.Click(new Vector2(20, 20));
        Assert.Equal(["Card.down", "Card.up", "Card.click"], journal);
    }

    [Fact]
    public void ReleaseElsewhere_IsNoClick_AndDragPastThresholdReportsDrag()
    {
        Target("A", new RectF(0, 0, 100, 100));
        // The press lands in A and the release beyond its right edge at x = 100. The number of
        // drag events is left open, so only their presence is checked.
        host.Drag(new Vector2(50, 50), new Vector2(300, 0));
        Assert.Equal("A.down", journal[0]);
        Assert.Contains("A.begin", journal);
        Assert.Contains("A.drag", journal);
        Assert.Contains("A.end", journal);
        Assert.DoesNotContain("A.click", journal);
    }

    [Fact]
    public void MouseXAxis_FollowsPointerMovementOfTheFrame()
    {
        // The first move only sets a known starting position; the second then gives a difference
        // of exactly 30 pixels.
        host.Send(InputEvent.Move(new Vector2(100, 100)));
        host.Step();
        host.Send(InputEvent.Move(new Vector2(130, 100)));
        host.Step();
        Assert.Equal(30 * InputSystem.AxisPerPixel, host.Engine.Input.GetAxis("Mouse X"), 4);
        // A frame without movement must bring the axis back to zero, or the last movement would be
        // repeated.
        host.Step();
        Assert.Equal(0f, host.Engine.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Keys_AreDownForOneFrameAndHeldUntilReleased()
    {
        host.Send(InputEvent.Press(Key.Escape));
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(Key.Escape));
        Assert.True(host.Engine.Input.GetKey(Key.Escape));
        // No new key event is sent before this step: "down" must expire by itself while "held"
        // remains.
        host.Step();
        Assert.False(host.Engine.Input.GetKeyDown(Key.Escape));
        Assert.True(host.Engine.Input.GetKey(Key.Escape));
        host.Send(InputEvent.Release(Key.Escape));
        host.Step();
        Assert.True(host.Engine.Input.GetKeyUp(Key.Escape));
        Assert.False(host.Engine.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void FailingClickHandler_IsLogged_AndTheOthersAndTheFrameGoOn()
    {
        // Created without a handler so that the failing component can be added ahead of the
        // journalling one on the same object.
        var card = Target("Card", new RectF(0, 0, 100, 100), handles: false);
        card.AddComponent<Failing>();
        card.AddComponent(new Handler { Journal = journal });
        host.Click(new Vector2(50, 50));
        // One more step shows that the engine still runs after the exception.
        host.Step();
        Assert.Contains("Card.click", journal);
        Assert.Contains(host.Engine.Log.Recent, l => l.Contains("Failing on \"Card\" failed"));
    }

    private sealed class Failing : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// Entries are added and never removed, so enumeration follows creation order and the last
    /// match is the newest object. With no match the default pair has a null key, which reports
    /// that nothing was hit.
    /// </summary>
    private sealed class AreaTester(Dictionary<GameObject, RectF> areas) : IPointerHitTester
    {
        public int Priority => 0;

        // The last-created object wins, like the topmost drawn element.
        public GameObject? HitTest(Vector2 p) =>
            areas.LastOrDefault(kv => kv.Key.ActiveInHierarchy && kv.Value.Contains(p)).Key;
    }

    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public required List<string> Journal { get; init; }
        public void OnPointerDown(PointerEventData e) => Journal.Add($"{GameObject.Name}.down");
        public void OnPointerUp(PointerEventData e) => Journal.Add($"{GameObject.Name}.up");
        public void OnPointerClick(PointerEventData e) => Journal.Add($"{GameObject.Name}.click");
        public void OnBeginDrag(PointerEventData e) => Journal.Add($"{GameObject.Name}.begin");
        public void OnDrag(PointerEventData e) => Journal.Add($"{GameObject.Name}.drag");
        public void OnEndDrag(PointerEventData e) => Journal.Add($"{GameObject.Name}.end");
    }
}
