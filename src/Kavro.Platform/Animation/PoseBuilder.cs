/*
 * Turns weighted track samples into one pose and writes it to the scene objects. The constructor
 * resolves tracks to bindings and records their rest values. A frame then runs BeginFrame, next
 * BeginLayer, Add calls and EndLayer for each layer from the base up, and finally Apply. Value
 * carries the pose so far from layer to layer, while LayerSum and LayerWeight collect the current
 * layer alone.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// Binds every property the controller's clips animate to the objects below the animator and blends
/// the weighted samples of a frame into one pose: states within a layer by weight, the rest of a
/// base layer's share from the default pose taken at binding, upper layers over the layers below.
/// Properties no playing state animates return to their default values.
/// </summary>
internal sealed class PoseBuilder : IPoseSink
{
    private sealed class Binding(Transform target, AnimatedProperty property, FloatAccessor? accessor)
    {
        public Transform Target { get; } = target;
        public AnimatedProperty Property { get; } = property;
        public FloatAccessor? Accessor { get; } = accessor;
        public Vector4 Rest { get; set; }
        public Vector4 Value { get; set; }
        public Vector4 LayerSum { get; set; }
        public float LayerWeight { get; set; }
        /// <summary>
        /// Equals the builder's stamp only when LayerSum and LayerWeight belong to the current
        /// layer.
        /// </summary>
        public int Stamp { get; set; }
    }

    private readonly List<Binding> bindings = new();
    private readonly Dictionary<AnimationTrack, Binding?> byTrack = new();
    private readonly List<Binding> touched = new();
    private int stamp;

    public PoseBuilder(Transform root, AnimatorController controller)
    {
        var byKey = new Dictionary<(string, AnimatedProperty, string?), Binding?>();
        foreach (var track in controller.AllClips().SelectMany(c => c.Tracks))
        {
            // Tracks with equal keys share one binding, which is what lets their samples blend. A
            // missing target is stored as null, so it is looked up once and Add ignores its
            // tracks.
            if (!byKey.TryGetValue(track.BindingKey, out var binding))
            {
                var target = track.Path.Length == 0 ? root : root.Find(track.Path);
                binding = target == null ? null : new Binding(target, track.Property, track.Accessor);
                if (binding != null)
                {
                    // Rest is whatever the object holds now, so construct the builder while the
                    // objects are in their default pose.
                    binding.Rest = Read(binding);
                    bindings.Add(binding);
                }
                byKey[track.BindingKey] = binding;
            }
            byTrack[track] = binding;
        }
    }

    public void BeginFrame()
    {
        foreach (var b in bindings) b.Value = b.Rest;
    }

    public void BeginLayer()
    {
        // A new stamp makes all earlier sums stale at once; Add resets a binding on its first
        // sample.
        stamp++;
        touched.Clear();
    }

    public void Add(AnimationTrack track, Vector4 value, float weight)
    {
        if (weight <= 0 || byTrack.GetValueOrDefault(track) is not { } b) return;
        if (b.Stamp != stamp)
        {
            b.Stamp = stamp;
            b.LayerSum = Vector4.Zero;
            b.LayerWeight = 0;
            touched.Add(b);
        }
        // Quaternions q and -q are one rotation; keep every sample on the side of the pose so far.
        if (b.Property == AnimatedProperty.LocalRotation && Vector4.Dot(value, b.Value) < 0) value = -value;
        b.LayerSum += value * weight;
        b.LayerWeight += weight;
    }

    public void EndLayer(float layerWeight)
    {
        foreach (var b in touched)
        {
            // Weights below 1 are topped up from the pose below: a sample of 8 at weight 0.25 over
            // 4 gives (2 + 3) / 1 = 5, and layer weight 0.5 then gives 4.5. Weights above 1 are
            // averaged instead.
            var total = Math.Max(1f, b.LayerWeight);
            var layerValue = (b.LayerSum + b.Value * (total - b.LayerWeight)) / total;
            var blended = Vector4.Lerp(b.Value, layerValue, Math.Clamp(layerWeight, 0f, 1f));
            // Linear blending shortens quaternions, so they are renormalised; a near-zero result
            // keeps the pose below.
            b.Value = b.Property == AnimatedProperty.LocalRotation ? NormalizeRotation(blended, b.Value) : blended;
        }
    }

    public void Apply()
    {
        // Untouched bindings are written too, which returns them to their rest values.
        foreach (var b in bindings)
        {
            var v = b.Value;
            switch (b.Property)
            {
                case AnimatedProperty.LocalPosition: b.Target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalScale: b.Target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalRotation: b.Target.LocalRotation = AnimationTrack.ToQuaternion(v); break;
                case AnimatedProperty.Float: b.Accessor!.Set(b.Target.GameObject, v.X); break;
            }
        }
    }

    private static Vector4 Read(Binding b) => b.Property switch
    {
        AnimatedProperty.LocalPosition => new Vector4(b.Target.LocalPosition, 0),
        AnimatedProperty.LocalScale => new Vector4(b.Target.LocalScale, 0),
        AnimatedProperty.LocalRotation => new Vector4(b.Target.LocalRotation.X, b.Target.LocalRotation.Y, b.Target.LocalRotation.Z, b.Target.LocalRotation.W),
        _ => new Vector4(b.Accessor!.Get(b.Target.GameObject), 0, 0, 0),
    };

    private static Vector4 NormalizeRotation(Vector4 q, Vector4 fallback) =>
        q.LengthSquared() < 1e-12f ? fallback : Vector4.Normalize(q);
}
