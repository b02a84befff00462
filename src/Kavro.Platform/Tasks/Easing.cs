namespace Kavro.Platform.Tasks;

public static class Easing
{
    /// <summary>Exponential ease-out: covers 1 − 2^(−10·f) of the change after the fraction f, and ends on 1.</summary>
    public static float ExpoOut(float f) => f >= 1f ? 1f : f <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * f);
}
