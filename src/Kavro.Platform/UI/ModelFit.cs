namespace Kavro.Platform.UI;

/// <summary>How a model standing in an interface rectangle is sized.</summary>
public enum ModelFit
{
    /// <summary>Scaled so the model's resting box fits the rectangle.</summary>
    Contain,
    /// <summary>One unit of the model's parent is one canvas unit, with the origin at the holder's pivot.</summary>
    CanvasUnits,
}
