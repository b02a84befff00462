using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Animation;
using Kavro.Platform.Audio;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// What a body needs to act in the shooting scene: an upright capsule on a rigid body that the
/// walk's root motion moves, the "Player" tag and "Slap" layer, its two cameras under "CamHelper",
/// the head's lip-sync and a soft shadow on the floor.
/// </summary>
public static class ShootingCharacter
{
    public const float Height = 1.22f, Radius = 0.22f;
    public const string SlapLayer = EnvironmentBuilder.CharacterLayer;
    /// <summary>Where the head is, above the feet, for the slap's click target.</summary>
    public const float SlapHeight = 1.0f;

    /// <summary>Room kept round the camera's view of the character: more than the near plane's reach, less than the body's radius.</summary>
    public const float CameraClearance = 0.2f;

    private static readonly Lazy<Mesh> ShadowMesh = new(() =>
        new Mesh("shadow", MeshBuilder.Cylinder(0.34f, 0.34f, 0.004f, 28)));

    private static readonly Lazy<Material> ShadowMaterial = new(() =>
        new Material("Shadow") { Color = new Color(0.1f, 0.08f, 0.16f, 0.32f), Transparent = true });

    public static void Equip(GameObject body)
    {
        body.Tag = MainCharector.PlayerTag;
        body.Layer = LayerMask.NameToLayer(SlapLayer);
        body.AddComponent(new CapsuleCollider { Center = new Vector3(0, Height / 2, 0), Radius = Radius, Height = Height });
        body.AddComponent(new Rigidbody { FreezeRotation = true, Friction = 0f, Mass = 1f });
        if (body.GetComponent<Animator>() is { } animator) animator.ApplyRootMotion = true;

        var helper = body.AddChild("CamHelper");
        helper.AddChild("CMFreeLook").AddComponent(new FreeLookCamera
        {
            Priority = 10, Follow = body.Transform, LookAt = body.Transform, CollisionRadius = CameraClearance,
        }).Enabled = false;
        var front = helper.AddChild("CMFront");
        front.Transform.LocalPosition = new Vector3(0, 0.95f, 1.6f);
        front.AddComponent(new VirtualCamera { Priority = 9 }).Enabled = false;

        // The face a click slaps: a trigger round the head, two levels below the body.
        if (body.Find("Head") is { } head)
        {
            var target = head.AddChild("SlapTarget");
            target.Layer = body.Layer;
            target.Transform.LocalPosition = new Vector3(0, SlapHeight, 0);
            target.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            target.AddComponent<HitRecation>();
        }

        body.Find("Head")?.AddComponent<LipSyncRuntime>();
        // The head's own speaker; effects switch it off while they play.
        body.Find("Head")?.AddComponent<AudioSource>();

        var shadow = body.AddChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        shadow.AddComponent(new MeshRenderer { Mesh = ShadowMesh.Value, SharedMaterial = ShadowMaterial.Value });
    }
}
