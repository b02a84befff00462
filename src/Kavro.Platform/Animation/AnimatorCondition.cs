/*
 * Tests one animator parameter for a transition, which needs all its conditions to hold.
 */
namespace Kavro.Platform.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0)
{
    /// <summary>
    /// Comparisons are strict, so a value equal to Threshold satisfies neither Greater nor Less.
    /// </summary>
    internal bool Holds(AnimatorParameters p) => Mode switch
    {
        AnimatorConditionMode.If => p.GetBool(Parameter),
        AnimatorConditionMode.IfNot => !p.GetBool(Parameter),
        AnimatorConditionMode.Greater => p.GetFloat(Parameter) > Threshold,
        AnimatorConditionMode.Less => p.GetFloat(Parameter) < Threshold,
        _ => false,
    };
}
