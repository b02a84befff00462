using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

/// <summary>A headless host with one canvas and the interface's hit tester, for widget tests.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height);
        Engine.Input.AddHitTester(new UiHitTester(Engine));
        Root = Engine.Scenes.Active.Create("Canvas", rect: true);
        Canvas = Root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameObject Root { get; }
    public Canvas Canvas { get; }

    /// <summary>A child rectangle centred at <paramref name="position"/> from the parent's centre, with an image so it catches the pointer.</summary>
    public GameObject Box(string name, Vector2 position, Vector2 size, GameObject? parent = null, bool image = true)
    {
        var go = (parent ?? Root).AddChild(name, rect: true);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), position, size);
        if (image) go.AddComponent<Image>();
        return go;
    }

    public Vector2 CenterOf(GameObject go) => UiLayout.ScreenRect(go.RectTransform!).Center;

    public void Click(GameObject go) => Host.Click(CenterOf(go));

    public void Type(string text)
    {
        Host.Send(InputEvent.Type(text));
        Host.Step();
    }

    public void Key(Key key) => Host.PressKey(key);
}
