namespace Kavro.Platform.Audio;

/// <summary>Mixer levels: decibels relative to full scale, where -80 dB and below is silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Max = 20f;

    public static float ToGain(float db) => db <= Silence ? 0f : MathF.Pow(10f, Math.Min(db, Max) / 20f);
}
