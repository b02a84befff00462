using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>
/// What makes a place's phone and cars work, kept by the engine that plays the places: art lays
/// them out and gives them their looks and physics, the game their behaviour. Places built in an
/// engine without fittings (for a picture) have a silent phone and parked cars.
/// </summary>
public interface IPlaceFittings
{
    /// <summary>Makes a phone ring; its child "Display" carries the ring's audio source.</summary>
    void FitPhone(GameObject phone);

    /// <summary>Gives a car its controller and engine sound, once its wheels and camera are built.</summary>
    void FitCar(GameObject car);
}
