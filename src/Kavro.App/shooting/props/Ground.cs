using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// Lands a dropped object: two seconds after it first touches something that is not a character it
/// loses its rigid body, stays where it lies and can be picked up again. One that falls out of the
/// world is put back on the floor of the environment's "PickTarget".
/// </summary>
public class Ground : Component
{
    public const float LandSeconds = 2f;
    /// <summary>How far below its "PickTarget" parent an object may fall before it is put back.</summary>
    public const float FallOutDepth = 50f;
    /// <summary>Height above the floor at which a rescued object is let go again.</summary>
    public const float RescueHeight = 0.5f;

    private bool landing;

    protected override void OnCollisionEnter(Contact contact)
    {
        if (landing || contact.Other.Tag == MainCharector.PlayerTag) return;
        landing = true;
        Invoke(nameof(removeGravity), LandSeconds);
    }

    protected override void FixedUpdate()
    {
        if (Transform.Parent is not { } floor || Transform.Position.Y >= floor.Position.Y - FallOutDepth) return;
        Engine.Log.Warn($"\"{GameObject.Name}\" fell out of the world; it is put back on the floor.");
        Transform.Position = floor.Position + new Vector3(0, RescueHeight, 0);
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    public void removeGravity()
    {
        if (GetComponent<Rigidbody>() is { } body) Destroy(body);
        GameObject.Tag = EnvironmentBuilder.PickTag;
        foreach (var character in Engine.Scenes.AllObjects().Select(g => g.GetComponent<MainCharector>()).OfType<MainCharector>())
            character.landed(GameObject);
        Destroy(this);
    }
}
