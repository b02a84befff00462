using System.Reflection;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tasks;

/// <summary>Calls a component's operation by name once after a delay, unless cancelled first.</summary>
public sealed class TimedCalls
{
    private sealed record Pending(Component Owner, string Operation, MethodInfo Method, float Due)
    {
        public bool Cancelled { get; set; }
    }

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly GameTime time;
    private readonly Log log;
    private readonly List<Pending> pending = new();

    internal TimedCalls(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    internal void Invoke(Component owner, string operation, float delay)
    {
        var method = FindOperation(owner.GetType(), operation)
                     ?? throw new MissingMethodException(owner.GetType().Name, operation);
        pending.Add(new Pending(owner, operation, method, time.Time + Math.Max(0, delay)));
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (var p in pending)
            if (p.Owner == owner && (operation == null || p.Operation == operation)) p.Cancelled = true;
    }

    internal bool IsPending(Component owner, string operation) =>
        pending.Any(p => !p.Cancelled && p.Owner == owner && p.Operation == operation);

    /// <summary>Runs the calls that are due, in the order they fall due; true when one was due.</summary>
    internal bool Run()
    {
        // Most frames nothing is due; only then is the list of due calls made.
        var anyDue = false;
        foreach (var p in pending) anyDue |= !p.Cancelled && p.Due <= time.Time;
        if (!anyDue) return false;
        var due = pending.Where(p => !p.Cancelled && p.Due <= time.Time).OrderBy(p => p.Due).ToList();
        foreach (var p in due)
        {
            if (p.Cancelled) continue;
            if (p.Owner.IsDestroyed) { p.Cancelled = true; continue; }
            // Like frame hooks, timed calls wait while their component is inactive.
            if (!p.Owner.IsActiveAndEnabled) continue;
            p.Cancelled = true;
            try { p.Method.Invoke(p.Owner, null); }
            catch (TargetInvocationException e) { log.Error($"{p.Owner.GetType().Name}.{p.Operation} failed: {e.InnerException}"); }
        }
        pending.RemoveAll(static p => p.Cancelled);
        return true;
    }

    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
