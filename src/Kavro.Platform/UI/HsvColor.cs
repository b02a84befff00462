/*
 * Converts colours to hue, saturation and value and back, so the picker can change one of them
 * alone.
 */
using Kavro.Platform.Rendering;

namespace Kavro.Platform.UI;

/// <summary>Hue (0..1), saturation and value of a colour, for the colour picker.</summary>
public readonly record struct HsvColor(float H, float S, float V)
{
    public static HsvColor From(Color c)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        var d = max - min;
        // Greys keep hue 0, as no channel stands out.
        float h = 0;
        if (d > 0)
        {
            if (max == c.R) h = (c.G - c.B) / d % 6;
            else if (max == c.G) h = (c.B - c.R) / d + 2;
            else h = (c.R - c.G) / d + 4;
            h /= 6;
            // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.083, which wraps to
            // 0.917.
            if (h < 0) h += 1;
        }
        return new HsvColor(h, max <= 0 ? 0 : d / max, max);
    }

    public Color ToColor(float alpha = 1f)
    {
        // Wraps any hue into 0..1 before scaling to six sectors, so 1 is red like 0 and -0.25 acts
        // as 0.75.
        var h = (H % 1 + 1) % 1 * 6;
        var c = V * S;
        var x = c * (1 - Math.Abs(h % 2 - 1));
        var m = V - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, alpha);
    }
}
