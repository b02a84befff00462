/*
 * Checks the scene tree through a headless host: lookup by name, path and tag, sibling order,
 * reparenting, Euler angle conversion and building objects from templates. The tests create
 * objects in the active scene and read the results straight back, without stepping a frame, so the
 * operations must take effect at once. Vectors are compared with a small tolerance, because
 * rotation and scaling leave rounding errors.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.SceneGraph;

public class SceneGraphTests
{
    private readonly HeadlessHost host = new();
    private SceneManager Scenes => host.Engine.Scenes;

    [Fact]
    public void Find_ByNamePathAndTag_SeesOnlyActiveObjects()
    {
        var ui = Scenes.Active.Create("UIManager");
        var popup = ui.AddChild("PopupDialog");
        var button = popup.AddChild("BottomView").AddChild("Button2");
        button.Tag = "Player";

        // Three spellings reach the same object: a path from the root, the same path with a
        // leading slash, and a bare name that is found at any depth.
        Assert.Same(button, Scenes.Find("UIManager/PopupDialog/BottomView/Button2"));
        Assert.Same(button, Scenes.Find("/UIManager/PopupDialog/BottomView/Button2"));
        Assert.Same(button, Scenes.Find("Button2"));
        Assert.Same(button, popup.Find("BottomView/Button2"));
        Assert.Same(button, Scenes.FindWithTag("Player"));

        // Hiding the popup also makes the button inactive in the hierarchy, so searches from the
        // scene manager miss it. A search that starts at the popup itself ignores the active state
        // and still finds it.
        popup.SetActive(false);
        Assert.Null(Scenes.Find("Button2"));
        Assert.Null(Scenes.Find("UIManager/PopupDialog/BottomView/Button2"));
        Assert.Null(Scenes.FindWithTag("Player"));
        Assert.Same(button, popup.Find("BottomView/Button2"));
        Assert.Null(popup.Find("BottomView/Nothing"));
    }

    [Fact]
    public void SiblingOrder_CanBeChangedForChildrenAndRoots()
    {
        var parent = Scenes.Active.Create("P");
        var a = parent.AddChild("a");
        var b = parent.AddChild("b");
        var c = parent.AddChild("c");
        // The order goes from a, b, c to b, c, a; moving c to index 0 then gives c, b, a.
        a.Transform.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], parent.Transform.Children.Select(t => t.Name));
        c.Transform.SiblingIndex = 0;
        Assert.Equal(["c", "b", "a"], parent.Transform.Children.Select(t => t.Name));

        var r2 = Scenes.Active.Create("R2");
        // Created after P, so it would come second among the roots without this call.
        r2.Transform.SetAsFirstSibling();
        Assert.Equal(["R2", "P"], Scenes.Active.Roots.Select(r => r.Name));
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OrLocalValuesWhenAsked()
    {
        var parent = Scenes.Active.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = Scenes.Active.Create("Child");
        child.Transform.LocalPosition = new Vector3(10, 0, 4);
        // Keeps the world pose by default: the local values are worked out anew, so under a parent
        // of scale 2 the local scale becomes 1 / 2 = 0.5.
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(10, 0, 4), child.Transform.Position);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        var other = Scenes.Active.Create("Other");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local position (0, 0, 1) is kept as it is, so the object jumps in world space to 10
        // + 2 = 12 on X.
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Parent turned 90 degrees about Y maps local +Z to world +X, then scales by 2.
        AssertNear(new Vector3(12, 0, 0), other.Transform.Position);

        // By now other is a child of parent, so this would close a loop in the tree and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(other.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 120)]
    [InlineData(10, 200, 35)]
    [InlineData(350, 90, 270)]
    public void EulerAngles_RoundTripThroughQuaternions(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        // The rotations are compared and not the angles, since different Euler triples can
        // describe the same rotation.
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a value near 1 means that the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void EulerY90_TurnsForwardToRight()
    {
        // Fixes the sign conventions: a positive turn about Y swings forward (+Z) to the right
        // (+X), and a positive turn about X tips forward down to -Y.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(0, 90, 0))));
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(90, 0, 0))));
    }

    [Fact]
    public void Templates_BuildAFreshTreeUnderTheParent_AndWakeItOnce()
    {
        var woke = 0;
        // The callback receives the new root object and fills it in. It runs once per Instantiate,
        // which is why the two cards share no children.
        host.Engine.Resources.RegisterTemplate("Prefabs/Card", go =>
        {
            go.AddChild("Holder").AddChild("CloseBtn");
            go.AddComponent(new Probe { OnAwake = () => woke++ });
        });
        var parent = Scenes.Active.Create("List");
        var a = host.Engine.Resources.Instantiate("Prefabs/Card", parent.Transform);
        var b = host.Engine.Resources.Instantiate("Prefabs/Card", parent.Transform);

        // The object is named after the last part of the template path.
        Assert.Equal("Card", a.Name);
        Assert.NotSame(a.Find("Holder/CloseBtn"), b.Find("Holder/CloseBtn"));
        Assert.Equal(2, parent.Transform.ChildCount);
        // Two instances give two wakes, so neither building nor attaching to the parent may wake a
        // component a second time.
        Assert.Equal(2, woke);
        Assert.Single(Scenes.Active.Roots);
        Assert.Throws<KeyNotFoundException>(() => host.Engine.Resources.Instantiate("Nope", parent.Transform));
    }

    /// <summary>
    /// Lets a test count or observe Awake through a callback; without one it does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnAwake { get; init; }
        protected override void Awake() => OnAwake?.Invoke();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
