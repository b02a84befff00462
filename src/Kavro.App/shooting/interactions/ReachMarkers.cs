using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Widgets;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>
/// A small marker over every seat, pickable object, door and car within reach of the active
/// character on foot, so what can be used is seen before the character touches it (which offers
/// its button). The markers are interface: the recording, which films the camera, leaves them out.
/// </summary>
public sealed class ReachMarkers : Component
{
    public const string LayerName = "ReachMarkers";
    /// <summary>How far over the floor from the active character a thing is marked.</summary>
    public const float Reach = 3f;
    private static readonly string[] Tags = [EnvironmentBuilder.SeatTag, EnvironmentBuilder.PickTag, EnvironmentBuilder.DoorTag, EnvironmentBuilder.CarTag];
    private static readonly Vector2 MarkerSize = new(30, 30);

    /// <summary>The full-canvas layer the markers are drawn on, under the controls.</summary>
    public GameObject? layer;

    private readonly Dictionary<GameObject, GameObject> markers = [];
    private GameObject? scanned;

    protected override void LateUpdate()
    {
        if (layer == null || GetComponent<GameManagerHelper>() is not { currentEnvirment: { } place } director) return;
        if (scanned != place) Scan(place);
        var walker = director.mainCharector is { insideCar: false } c ? c : null;
        var projection = Camera.Main(Engine) is { } camera ? ScreenProjection.Of(camera, Engine.ScreenWidth, Engine.ScreenHeight) : (ScreenProjection?)null;
        var scale = UiLayout.CanvasOf(layer)?.ScaleFactor ?? 1f;
        foreach (var (thing, marker) in markers)
        {
            var at = walker != null && projection != null && InReach(thing, walker) ? projection.Value.ToScreen(Top(thing)) : null;
            marker.SetActive(at != null);
            if (at is { } p) marker.RectTransform!.Place(Vector2.Zero, new Vector2(p.X, Engine.ScreenHeight - p.Y) / scale, MarkerSize);
        }
    }

    /// <summary>One marker per thing of the place that can be used; a thing keeps its marker when it is carried or dropped.</summary>
    private void Scan(GameObject place)
    {
        foreach (var marker in markers.Values) Destroy(marker);
        markers.Clear();
        foreach (var thing in Below(place).Where(g => Tags.Contains(g.Tag)))
        {
            var marker = Card(layer!, thing.Name, Vector2.Zero, Vector2.Zero, MarkerSize, MainScreenStyle.White, MarkerSize.X / 2);
            Rect(marker, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, MarkerSize * 0.6f)
                .AddComponent(new Image { Color = MainScreenStyle.Sun, CornerRadius = MarkerSize.X * 0.3f, RaycastTarget = false });
            marker.Find("Face")!.GetComponent<Image>()!.RaycastTarget = false;
            marker.SetActive(false);
            markers[thing] = marker;
        }
        scanned = place;
    }

    private static IEnumerable<GameObject> Below(GameObject go) => go.Transform.Children.SelectMany(c => Below(c.GameObject).Prepend(c.GameObject));

    private static bool InReach(GameObject thing, MainCharector walker)
    {
        if (!thing.ActiveInHierarchy || !Tags.Contains(thing.Tag) || thing.Transform.IsChildOf(walker.Transform)) return false;
        var d = thing.Transform.Position - walker.Transform.Position;
        return d.X * d.X + d.Z * d.Z <= Reach * Reach;
    }

    /// <summary>A little above the thing: over the top of its colliders, else a body's height over its origin.</summary>
    private static Vector3 Top(GameObject thing)
    {
        var boxes = thing.GetComponents<Collider>().Select(c => c.WorldBounds).ToList();
        if (boxes.Count == 0) return thing.Transform.Position + new Vector3(0, 1.2f, 0);
        var (min, max) = (boxes.Select(b => b.Min).Aggregate(Vector3.Min), boxes.Select(b => b.Max).Aggregate(Vector3.Max));
        return new Vector3((min.X + max.X) / 2, max.Y + 0.25f, (min.Z + max.Z) / 2);
    }
}
