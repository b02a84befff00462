using System.Numerics;

namespace Kavro.App.Widgets;

/// <summary>What the screens agree on: the scene names they open one another by and the size their canvases are laid out for.</summary>
public static class Screens
{
    public const string MainScreen = "MainScreen";
    public const string VideoEditor = "VideoEditor";
    public static readonly Vector2 ReferenceSize = new(1280, 720);
}
