using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The scene's doors turn about their vertical axis between a closed yaw (270 or 0 degrees) and an
/// open one (150 or -160): which way a door opens depends on how it was put in its wall.
/// </summary>
public static class DoorAngles
{
    /// <summary>A door's yaw as its world rotation reads back, in [0, 360), to a hundredth of a degree
    /// so that a yaw set to 270 still reads 270 after the round trip through a rotation.</summary>
    public static float Of(Transform door)
    {
        var yaw = MathF.Round(door.EulerAngles.Y, 2) % 360f;
        return yaw < 0 ? yaw + 360f : yaw;
    }

    public static bool IsClosed(float yaw) => yaw is 270f or 0f;

    public static float Opened(float yaw) => yaw switch { 270f => 150f, 0f => -160f, _ => 0f };

    public static float Closed(float yaw) => yaw == 150f ? 270f : 0f;
}
