using System.Numerics;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each frame (after the frame hooks) it
/// advances every layer by the frame time × <see cref="Speed"/>, fires the clip events that fall in
/// that step, follows the transitions whose conditions hold and writes the blended pose. A disabled
/// animator holds its pose; re-activating the object starts every layer at its default state again.
/// </summary>
public sealed class Animator : Component, IRootMotion
{
    // Frame times do not add up exactly (0.1 × 3 falls short of 0.3); a moment this close counts as reached.
    private const float TimeTolerance = 1e-5f;

    private readonly List<LayerPlayback> layers = new();
    private readonly Dictionary<AvatarIKGoal, IKChain> chains = new();
    private readonly List<IAnimatorIK> ikHandlers = new();
    private LookAtGoal? lookAt;
    private TargetMatch? match;
    private AnimatorController? controller;
    private AnimatorParameters parameters = new(null);
    private PoseBuilder? pose;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            parameters = new AnimatorParameters(value);
            pose = null;
            layers.Clear();
            if (value != null) layers.AddRange(value.Layers.Select(l => new LayerPlayback(l)));
            ResetStates();
        }
    }

    /// <summary>Playback rate of every layer; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Moves the object by the playing clips' root travel.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>World-space root travel per second of the last evaluation; a dynamic
    /// <see cref="Rigidbody"/> on the object moves by it instead of the object being moved.</summary>
    public Vector3 RootVelocity { get; private set; }

    bool IRootMotion.MovesObject => ApplyRootMotion && Enabled;


    /// <summary>Fires when a non-looping state reaches its end, after that step's events.</summary>
    public event Action<AnimatorStateInfo>? StateCompleted;

    protected override void OnEnable() => ResetStates();

    protected internal override void LateUpdate() => Evaluate(Time.DeltaTime);

    // ---- Playback control -------------------------------------------------------------------

    /// <summary>Jumps to a state at once. Layer -1: the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Resolve(stateName, layer) is ({ } playback, { } state)) playback.Enter(state, normalizedTime);
    }

    public bool HasState(int layer, string stateName) =>
        layer >= 0 && layer < layers.Count && layers[layer].Layer.FindState(stateName) != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Info(layer, layers.ElementAtOrDefault(layer)?.Current);

    public bool IsInTransition(int layer) => layers.ElementAtOrDefault(layer)?.Next != null;

    // ---- Parameters -------------------------------------------------------------------------

    public float GetFloat(string name) => parameters.GetFloat(name);
    public void SetFloat(string name, float value) => parameters.SetFloat(name, value);
    public bool GetBool(string name) => parameters.GetBool(name);
    public void SetBool(string name, bool value) => parameters.SetBool(name, value);

    // ---- Inverse kinematics and target matching ---------------------------------------------

    /// <summary>Names the bones of a limb so its end can be placed by <see cref="SetIKPosition"/>.</summary>
    public void SetIKChain(AvatarIKGoal goal, Transform upper, Transform middle, Transform end) =>
        chains[goal] = new IKChain(upper, middle, end);

    /// <summary>The bone that <see cref="SetLookAtPosition"/> turns, by at most <paramref name="maxDegrees"/>.</summary>
    public void SetLookAtBone(Transform head, float maxDegrees = 180f) => lookAt = new LookAtGoal(head, maxDegrees);

    // Goals are set in the inverse-kinematics step each frame; limbs without a chain ignore them.
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Chain(goal, c => c.Position = position);
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Chain(goal, c => c.Rotation = rotation);
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Chain(goal, c => c.PositionWeight = Math.Clamp(weight, 0f, 1f));
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Chain(goal, c => c.RotationWeight = Math.Clamp(weight, 0f, 1f));

    public void SetLookAtPosition(Vector3 position)
    {
        if (lookAt != null) lookAt.Position = position;
    }

    public void SetLookAtWeight(float weight)
    {
        if (lookAt != null) lookAt.Weight = weight;
    }

    /// <summary>
    /// Brings the root to <paramref name="position"/> and <paramref name="rotation"/> (each axis and the
    /// rotation by its weight) while the current base-layer state runs from <paramref name="startNormalizedTime"/>
    /// to <paramref name="endNormalizedTime"/>. Asking again for the same state while it matches keeps the match going.
    /// </summary>
    public void MatchTarget(Vector3 position, Quaternion rotation, Vector3 positionWeight, float rotationWeight,
        float startNormalizedTime, float endNormalizedTime)
    {
        if (layers.FirstOrDefault()?.Current is not { } current || IsInTransition(0)) return;
        if ((match != null && match.State == current.State.Name) || current.NormalizedTime > endNormalizedTime) return;
        match = new TargetMatch(current.State.Name, position, rotation, positionWeight, rotationWeight, startNormalizedTime, endNormalizedTime);
    }

    public bool IsMatchingTarget => match != null;

    private void Chain(AvatarIKGoal goal, Action<IKChain> set)
    {
        if (chains.TryGetValue(goal, out var chain)) set(chain);
    }

    // ---- Evaluation -------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and writes the pose; the frame hook calls it.</summary>
    public void Evaluate(float deltaTime)
    {
        if (controller == null) return;
        var step = deltaTime * Speed;
        for (var i = 0; i < layers.Count; i++) Advance(i, step);
        if (GameObject.IsDestroyed) return;
        WritePose(step);
        StepTargetMatch();
        RunInverseKinematics();
    }

    private void StepTargetMatch()
    {
        if (match == null) return;
        var current = layers[0].Current;
        if (current == null || current.State.Name != match.State) { match = null; return; }
        if (!match.Step(Transform, current.PreviousTime, current.NormalizedTime)) match = null;
    }

    private void RunInverseKinematics()
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (!layers[i].Layer.IKPass) continue;
            ikHandlers.Clear();
            foreach (var component in GameObject.Components)
                if (component is IAnimatorIK ik && !component.IsDestroyed) ikHandlers.Add(ik);
            foreach (var handler in ikHandlers)
            {
                try { handler.OnAnimatorIK(i); }
                catch (Exception e) { Engine.Log.Error($"{handler.GetType().Name}.OnAnimatorIK on \"{GameObject.Path}\" failed: {e}"); }
            }
        }
        foreach (var chain in chains.Values) chain.Solve();
        lookAt?.Solve();
    }

    private void Advance(int index, float step)
    {
        var layer = layers[index];
        if (layer.Current == null) return;
        var version = layer.Version;

        AdvanceTime(layer.Current, step);
        if (layer.Next != null)
        {
            AdvanceTime(layer.Next, step);
            layer.FadeElapsed += step;
        }
        for (var p = 0; p < 2; p++)
        {
            var playback = p == 0 ? layer.Current : layer.Next;
            if (playback == null) continue;
            if (!FireEvents(playback, layer, version)) return;
            if (!playback.State.Loop && !playback.EndReported && playback.NormalizedTime + TimeTolerance >= 1f)
            {
                playback.EndReported = true;
                StateCompleted?.Invoke(Info(index, playback));
                if (layer.Version != version) return;
            }
        }
        if (layer.Next != null && layer.FadeElapsed >= layer.FadeDuration) layer.FinishFade();
        if (layer.Next == null) TakeTransition(layer);
    }

    private void AdvanceTime(StatePlayback playback, float step)
    {
        playback.PreviousTime = playback.NormalizedTime;
        playback.NormalizedTime += step * playback.State.Speed / playback.State.GetLength(parameters);
    }

    /// <summary>Fires the events that fall in the last step; false when one of them destroyed the
    /// object or changed the layer's state, which ends this layer's step.</summary>
    private bool FireEvents(StatePlayback playback, LayerPlayback layer, int version)
    {
        var (from, to, inclusive) = (playback.PreviousTime, playback.NormalizedTime, playback.Fresh);
        playback.Fresh = false;
        if (to < from || playback.State.Motion == null) return true;
        Span<(AnimationClip Clip, float Weight)> active = [default, default];
        var count = playback.State.Motion.ActiveClips(parameters, active);
        for (var c = 0; c < count; c++)
        {
            var (clip, weight) = active[c];
            if (weight <= 0 || clip.Events.Count == 0) continue;
            var events = clip.Events;
            var (first, last) = playback.State.Loop ? ((int)MathF.Floor(from), (int)MathF.Floor(to + TimeTolerance)) : (0, 0);
            for (var cycle = first; cycle <= last; cycle++)
            {
                for (var k = 0; k < events.Count; k++)
                {
                    var e = events[k];
                    var at = cycle + (clip.Length > 0 ? Math.Clamp(e.Time / clip.Length, 0f, 1f) : 0f);
                    if ((inclusive ? at >= from - TimeTolerance : at > from + TimeTolerance) && at <= to + TimeTolerance)
                    {
                        AnimationEventDispatcher.Send(GameObject, e, Engine.Log);
                        if (GameObject.IsDestroyed || layer.Version != version) return false;
                    }
                }
            }
        }
        return true;
    }

    private void TakeTransition(LayerPlayback layer)
    {
        var current = layer.Current!;
        AnimatorTransition? chosen = null;
        var own = current.State.Transitions;
        for (var i = 0; i < own.Count && chosen == null; i++)
            if (own[i] is var t && (t.ExitTime == null || current.NormalizedTime + TimeTolerance >= t.ExitTime) &&
                (t.ExitTime != null || t.Conditions.Count > 0) && t.ConditionsHold(parameters)) chosen = t;
        if (chosen == null || layer.Layer.FindState(chosen.Destination) is not { } destination) return;
        layer.FadeTo(destination, chosen.Offset, chosen.Duration);
    }

    private void WritePose(float step)
    {
        pose ??= new PoseBuilder(Transform, controller!);
        pose.BeginFrame();
        var rootVelocity = Vector3.Zero;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.Current == null) continue;
            pose.BeginLayer();
            var fade = layer.FadeFraction;
            Sample(layer.Current, 1f - fade, ref rootVelocity, i == 0);
            if (layer.Next != null) Sample(layer.Next, fade, ref rootVelocity, i == 0);
            pose.EndLayer(i == 0 ? 1f : layer.Weight);
        }
        pose.Apply();

        RootVelocity = Vector3.Transform(rootVelocity * Speed, Transform.Rotation);
        if (ApplyRootMotion && GetComponent<Rigidbody>() is not { IsActiveAndEnabled: true, IsKinematic: false })
            Transform.Position += Vector3.Transform(rootVelocity * step, Transform.Rotation);
    }

    private void Sample(StatePlayback playback, float weight, ref Vector3 rootVelocity, bool baseLayer)
    {
        var motion = playback.State.Motion;
        if (motion == null || weight <= 0) return;
        motion.Accumulate(playback.NormalizedTime, playback.State.Loop, weight, parameters, pose!);
        if (baseLayer) rootVelocity += motion.GetRootVelocity(parameters) * playback.State.Speed * weight;
    }

    // ---- Helpers ----------------------------------------------------------------------------

    private void ResetStates()
    {
        match = null;
        foreach (var layer in layers)
        {
            if (layer.Layer.DefaultState is { } name && layer.Layer.FindState(name) is { } state) layer.Enter(state, 0f);
            else layer.Current = null;
            layer.Weight = layer.Layer.DefaultWeight;
        }
    }

    private (LayerPlayback, AnimatorState)? Resolve(string stateName, int layer)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (layers[i].Layer.FindState(stateName) is { } state) return (layers[i], state);
        }
        if (GameObject != null) Engine.Log.Warn($"Animator on \"{GameObject.Path}\" has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}." : "."));
        return null;
    }

    private AnimatorStateInfo Info(int layer, StatePlayback? playback) =>
        playback == null
            ? new AnimatorStateInfo(layer, layers.ElementAtOrDefault(layer)?.Layer.Name ?? "", "", 0, 0, false)
            : new AnimatorStateInfo(layer, layers[layer].Layer.Name, playback.State.Name, playback.NormalizedTime,
                playback.State.GetLength(parameters), playback.State.Loop);
}
