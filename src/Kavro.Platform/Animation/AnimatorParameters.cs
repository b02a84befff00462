/*
 * Holds one animator's current values, copied from the controller's defaults so that later changes
 * leave the shared controller untouched.
 */
namespace Kavro.Platform.Animation;

/// <summary>The animator's float, bool and trigger values by name.</summary>
public sealed class AnimatorParameters
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    internal AnimatorParameters(AnimatorController? controller)
    {
        if (controller == null) return;
        foreach (var (name, (type, value)) in controller.Parameters)
        {
            // Triggers go into bools beside Bool parameters, so GetBool reads both kinds.
            if (type == AnimatorParameterType.Float) floats[name] = value;
            else bools[name] = value != 0;
        }
    }

    /// <summary>
    /// A name that was never set reads as 0, and as false in GetBool, without throwing.
    /// </summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
}
