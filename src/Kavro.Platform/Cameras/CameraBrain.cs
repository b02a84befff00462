using Kavro.Platform.Rendering;

namespace Kavro.Platform.Cameras;

/// <summary>
/// On the real camera: shows the enabled <see cref="VirtualCamera"/> of highest priority (the latest
/// enabled among equals) and blends to a new one over <see cref="BlendTime"/> with an ease in and out.
/// </summary>
public sealed class CameraBrain : Kavro.Platform.SceneGraph.Component
{
    private readonly List<VirtualCamera> candidates = [];
    private CameraPose blendStart;
    /// <summary>
    /// Infinity means no blend is running.
    /// </summary>
    private float blendElapsed = float.PositiveInfinity;

    public float BlendTime { get; set; } = 0.6f;
    public VirtualCamera? Live { get; private set; }

    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        candidates.Clear();
        Engine.Scenes.CollectActive(candidates);
        VirtualCamera? best = null;
        foreach (var c in candidates)
            if (c.IsActiveAndEnabled && (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledOrder > best.EnabledOrder)))
                best = c;
        // With no candidate, the pose and Live stay as they were.
        if (best == null) return;
        if (best != Live)
        {
            // Read before the transform is overwritten, so a switch in mid-blend continues without
            // a jump.
            blendStart = Current();
            // The first camera cuts in at once.
            blendElapsed = Live == null ? float.PositiveInfinity : 0;
            Live = best;
        }
        var pose = best.Evaluate(dt);
        if (blendElapsed < BlendTime)
        {
            blendElapsed += dt;
            var t = Math.Clamp(blendElapsed / BlendTime, 0, 1);
            // At 0.15 s of 0.6, t is 0.25 and the weight about 0.156.
            pose = CameraPose.Lerp(blendStart, pose, t * t * (3 - 2 * t));
        }
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = pose.FieldOfView;
    }

    private CameraPose Current() => new(Transform.Position, Transform.Rotation, GetComponent<Camera>()?.FieldOfView ?? 60);
}
