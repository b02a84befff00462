/*
 * Animator hands Send each clip event that falls due, and Send uses reflection to call the
 * matching method on the object's components. Find picks and caches one method per component type,
 * and Arguments fits the event's value to its parameter.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>Calls an event's operation on every component of an object that has a public one of that name.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// The flag is part of the key because it can change which overload wins; a null records that
    /// the type has no match.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool WithArgument), MethodInfo?> Cache = new();

    public static void Send(GameObject target, AnimationEvent e, Log log)
    {
        var received = false;
        // Iterates over a copy, since a called method may add or remove components; the
        // IsDestroyed test skips those destroyed on the way.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed || Find(component.GetType(), e.FunctionName, e.Argument != null) is not { } method) continue;
            // Set before the call, so a receiver that throws is logged as failed, not as missing.
            received = true;
            try { method.Invoke(component, Arguments(method, e.Argument)); }
            catch (TargetInvocationException ex) { log.Error($"Animation event {component.GetType().Name}.{e.FunctionName} on \"{target.Path}\" failed: {ex.InnerException}"); }
        }
        if (!received) log.Warn($"Animation event '{e.FunctionName}' on \"{target.Path}\" has no receiver.");
    }

    // With an argument, an overload that takes one is preferred; without, one that takes none.
    private static MethodInfo? Find(Type type, string name, bool withArgument) => Cache.GetOrAdd((type, name, withArgument), key =>
        key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Name && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length == (key.WithArgument ? 1 : 0) ? 0 : 1)
            .FirstOrDefault());

    /// <summary>
    /// A parameterless method drops the argument. Otherwise it is converted: 3.7f becomes 4 for an
    /// int parameter, while "abc" cannot be parsed and becomes 0.
    /// </summary>
    private static object?[]? Arguments(MethodInfo method, object? argument)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return null;
        var type = parameters[0].ParameterType;
        if (argument == null || type.IsInstanceOfType(argument)) return [argument ?? Default(type)];
        try { return [Convert.ChangeType(argument, type, CultureInfo.InvariantCulture)]; }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException) { return [Default(type)]; }
    }

    private static object? Default(Type type) =>
        type == typeof(string) ? "" : type.IsValueType ? Activator.CreateInstance(type) : null;
}
