/*
 * Tags a controller parameter's kind; the default is stored as a float either way, with true as 1.
 */
namespace Kavro.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,
}
