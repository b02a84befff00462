namespace Kavro.Platform.Animation;

/// <summary>
/// At <see cref="Time"/> seconds into its clip, the animator calls the public operation
/// <see cref="FunctionName"/> on the components of its object, with the argument when one is given
/// (a string, float or int).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
