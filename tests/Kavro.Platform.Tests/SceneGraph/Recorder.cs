/*
 * Appends the id and the hook name, such as "a.Awake", to a list for each lifecycle hook it
 * receives, so a test can compare a whole call sequence at once.
 */
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.SceneGraph;

/// <summary>A component that writes its hooks into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Give several recorders the same list to see their calls in one order; without one, a
    /// recorder writes to a list of its own.
    /// </summary>
    public List<string> Journal { get; init; } = new();
    public string Id { get; init; } = "";

    protected override void Awake() => Journal.Add($"{Id}.Awake");
    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void Start() => Journal.Add($"{Id}.Start");
    protected internal override void Update() => Journal.Add($"{Id}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}
