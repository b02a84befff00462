namespace Kavro.Platform.Physics;

/// <summary>
/// How much grip a tyre gives for a slip (metres per second of the tread over the ground): rising
/// straight from nothing to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then easing to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and staying there (a skidding tyre grips
/// less). Values are fractions of the wheel's load, scaled by <see cref="Stiffness"/>.
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness = 1f)
{
    public static WheelFrictionCurve Forward => new(0.4f, 1f, 0.8f, 0.5f);
    public static WheelFrictionCurve Sideways => new(0.2f, 1f, 0.5f, 0.75f);

    public float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip) value = ExtremumSlip <= 0 ? ExtremumValue : ExtremumValue * slip / ExtremumSlip;
        else if (slip >= AsymptoteSlip) value = AsymptoteValue;
        else
        {
            var f = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * f * f * (3 - 2 * f);
        }
        return value * Stiffness;
    }

    /// <summary>The most grip a tread slipping at <paramref name="slip"/> has: below the extremum it
    /// sticks with the extremum's grip (so a car stands still and corners without creeping), above it the
    /// curve holds.</summary>
    public float Grip(float slip) => Evaluate(Math.Max(MathF.Abs(slip), ExtremumSlip));
}
