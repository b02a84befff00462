using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>The toy car, nose towards +Z, wheels on y = 0: a rounded body, a cabin with windows,
/// lamps and four fat wheels that turn about their own centres.</summary>
public static class CarMeshes
{
    /// <summary>How a place paints its car; a pickup has an open bed instead of a back seat.</summary>
    public readonly record struct Style(Color Body, Color Roof, bool Pickup = false);

    public const float WheelRadius = 0.28f;
    private static readonly Vector3 BodySize = new(1.5f, 0.55f, 2.8f);
    private const float BodyBottom = 0.2f;

    public static MeshData Body(Style style)
    {
        var top = BodyBottom + BodySize.Y;
        var glass = Color.FromBytes(170, 225, 250);
        var cabinLength = style.Pickup ? 1.1f : 1.6f;
        var cabinZ = style.Pickup ? 0.15f : -0.15f;
        var parts = new List<MeshData>
        {
            Box(new Vector3(0, BodyBottom + BodySize.Y / 2, 0), BodySize, style.Body, 0.18f),
            Box(new Vector3(0, top + 0.28f, cabinZ), new Vector3(1.3f, 0.56f, cabinLength), style.Roof, 0.16f),
            Quad(new Vector3(0, top + 0.3f, cabinZ + cabinLength / 2 + 0.003f), new Vector2(1.05f, 0.34f), Vector3.UnitZ, glass),
            Quad(new Vector3(0, top + 0.3f, cabinZ - cabinLength / 2 - 0.003f), new Vector2(1.05f, 0.34f), -Vector3.UnitZ, glass),
            Box(new Vector3(0, BodyBottom + 0.12f, BodySize.Z / 2), new Vector3(BodySize.X - 0.1f, 0.14f, 0.1f), Paints.Grey, 0.05f),
            Box(new Vector3(0, BodyBottom + 0.12f, -BodySize.Z / 2), new Vector3(BodySize.X - 0.1f, 0.14f, 0.1f), Paints.Grey, 0.05f),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(Quad(new Vector3(side * 0.653f, top + 0.3f, cabinZ), new Vector2(cabinLength - 0.3f, 0.32f), new Vector3(side, 0, 0), glass));
            parts.Add(Ball(new Vector3(side * 0.5f, BodyBottom + 0.35f, BodySize.Z / 2 - 0.02f), 0.11f, Paints.Yellow.Shade(1.4f), 10, 6));
            parts.Add(Ball(new Vector3(side * 0.55f, BodyBottom + 0.35f, -BodySize.Z / 2 + 0.02f), 0.09f, Paints.Red, 10, 6));
            // A door line and handle on each side.
            parts.Add(Box(new Vector3(side * (BodySize.X / 2 + 0.005f), BodyBottom + 0.35f, cabinZ + 0.2f), new Vector3(0.02f, 0.06f, 0.2f), Paints.Grey, 0.01f));
        }
        if (style.Pickup)
            parts.Add(Box(new Vector3(0, top + 0.01f, -0.85f), new Vector3(1.2f, 0.04f, 1.0f), style.Body.Shade(0.7f), 0));
        return Join(parts);
    }

    /// <summary>Wheel names and where their centres are on the car (front pair first).</summary>
    public static IEnumerable<(string Name, Vector3 At)> WheelPlaces()
    {
        var z = BodySize.Z / 2 - 0.55f;
        yield return ("WheelFrontLeft", new Vector3(-0.72f, WheelRadius, z));
        yield return ("WheelFrontRight", new Vector3(0.72f, WheelRadius, z));
        yield return ("WheelBackLeft", new Vector3(-0.72f, WheelRadius, -z));
        yield return ("WheelBackRight", new Vector3(0.72f, WheelRadius, -z));
    }

    /// <summary>A tyre with a hub, axle along X, centred on the origin.</summary>
    public static MeshData Wheel(Style style) => Join(
        MeshBuilder.Cylinder(WheelRadius, WheelRadius, 0.24f, 18).Rotated(new Vector3(0, 0, 90)).Tinted(Paints.Ink),
        MeshBuilder.Cylinder(0.13f, 0.13f, 0.26f, 12).Rotated(new Vector3(0, 0, 90)).Tinted(style.Roof.Shade(1.3f)));
}
