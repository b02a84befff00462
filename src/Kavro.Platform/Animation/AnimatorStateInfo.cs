namespace Kavro.Platform.Animation;

/// <summary>Where a layer is: its state and how far into it (whole cycles plus the fraction of the current one).</summary>
public readonly record struct AnimatorStateInfo(int LayerIndex, string LayerName, string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Matches the state's own name or its full name "Layer.State", such as "Base Layer.Sit".</summary>
    public bool IsName(string name) => Name.Length > 0 && (name == Name || name == LayerName + "." + Name);
}
