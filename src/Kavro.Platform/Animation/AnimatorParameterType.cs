namespace Kavro.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,
    /// <summary>A bool that the first transition it allows clears again.</summary>
    Trigger,
}
