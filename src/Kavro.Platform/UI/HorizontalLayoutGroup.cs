namespace Kavro.Platform.UI;

/// <summary>Children in a row from left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => false;
}
