using System.Numerics;

namespace Kavro.App.Widgets;

/// <summary>What the two screens agree on: the main screen's scene name (the way home from a shoot) and the size their canvases are laid out for.</summary>
public static class Screens
{
    public const string MainScreen = "MainScreen";
    public static readonly Vector2 ReferenceSize = new(1280, 720);
}
