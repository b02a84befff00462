/*
 * Drives an input field, a toggle, a slider and a clickable 3D model through the same scripts a
 * user of the driver would write. The constructor registers one hit tester for the UI and a
 * raycaster for colliders, then lays out the widgets and places a camera and a model. Run plays a
 * script to its end on the headless host, after which the tests read the widgets' own state and
 * the click count.
 */
using System.Numerics;
using Kavro.Platform.Automation;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Automation;

/// <summary>Scripts driving the real widgets and a 3D object, headless.</summary>
public sealed class WidgetScriptTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StringWriter output = new();
    private readonly InputField field;
    private readonly Toggle toggle;
    private readonly Slider slider;
    private int modelClicks;

    public WidgetScriptTests()
    {
        var engine = host.Engine;
        engine.Input.AddHitTester(new UiHitTester(engine));
        PointerRaycaster.AddTo(engine);

        var canvas = engine.Scenes.Active.Create("UIManager", rect: true);
        canvas.AddComponent<Canvas>();
        // The three widgets sit at heights 200, 100 and 0 and are at most 60 tall, so they don't
        // overlap and a click can reach only one.
        var input = Child(canvas, "WaterMark", new Vector2(0, 200), new Vector2(400, 60));
        var label = input.AddChild("Text", rect: true);
        label.RectTransform!.Stretch();
        field = input.AddComponent(new InputField { TextComponent = label.AddComponent(new Text()) });

        toggle = Child(canvas, "Music", new Vector2(0, 100), new Vector2(120, 60)).AddComponent<Toggle>();
        slider = Child(canvas, "Volume", new Vector2(0, 0), new Vector2(400, 40)).AddComponent<Slider>();

        var camera = engine.Scenes.Active.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 1, -6);
        camera.AddComponent<Camera>();
        var chr = engine.Scenes.Active.Create("CHR");
        // The click handler sits on the parent while the collider is on the child, so a click on
        // the model counts only if it bubbles up.
        chr.AddComponent(new ClickCounter { OnClick = () => modelClicks++ });
        var model = chr.AddChild("PlayerModel");
        model.Transform.Position = new Vector3(2, 1, 0);
        model.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
    }

    public void Dispose() => output.Dispose();

    private static GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), at, size);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Finishing is asserted here, success is not: a failed script also ends the wait, and the
    /// caller checks Failed.
    /// </summary>
    private ScriptDriver Run(string script)
    {
        var driver = ScriptDriver.Start(host.Engine, ScriptCommand.Parse(script), output);
        Assert.True(host.RunUntil(() => driver.Finished, 30), output.ToString());
        return driver;
    }

    [Fact]
    public void Script_TypesTogglesDragsAndClicksA3DModel()
    {
        var driver = Run("""
            type UIManager/WaterMark Hello Kavro
            key Enter
            expect-text UIManager/WaterMark/Text Hello Kavro
            toggle //Music on
            drag //Volume 100 0
            click //CHR/PlayerModel
            """);
        Assert.False(driver.Failed, output.ToString());
        Assert.Equal("Hello Kavro", field.text);
        Assert.False(field.IsFocused);
        Assert.True(toggle.IsOn);
        // The drag starts at the middle of a slider 400 wide, at 0.5, and moves 100 to the right:
        // 0.5 + 100 / 400 = 0.75.
        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(1, modelClicks);
    }

    [Fact]
    public void ToggleThatCannotSwitch_FailsTheStep()
    {
        // The toggle now ignores clicks, so the driver must compare the state after its click with
        // the one requested instead of assuming success.
        toggle.Interactable = false;
        var driver = Run("toggle //Music on");
        Assert.True(driver.Failed);
        Assert.Contains("did not switch on", output.ToString());
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public required Action OnClick { get; init; }
        public void OnPointerClick(PointerEventData e) => OnClick();
    }
}
