using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>A carousel's selection: the item's position and its rectangle.</summary>
public sealed class SliderModel(int index, RectTransform? obj)
{
    public int index = index;
    public RectTransform? obj = obj;

    public int getIndex() => index;
}
