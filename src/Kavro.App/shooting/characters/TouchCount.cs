namespace Kavro.App.Shooting;

/// <summary>
/// The objects touching a character, by how many of their colliders do: an object touches through
/// several colliders (a phone's solid box and its reach), so its contact begins with the first of
/// them and ends with the last.
/// </summary>
public sealed class TouchCount<T> where T : notnull
{
    private readonly Dictionary<T, int> colliders = [];

    /// <summary>One more collider of the object touches; true when it is the first.</summary>
    public bool Begin(T other)
    {
        var count = colliders.GetValueOrDefault(other);
        colliders[other] = count + 1;
        return count == 0;
    }

    /// <summary>One collider of the object leaves; true when it was the last (an object never counted is ignored).</summary>
    public bool End(T other)
    {
        if (!colliders.TryGetValue(other, out var count)) return false;
        if (count > 1) colliders[other] = count - 1;
        else colliders.Remove(other);
        return count == 1;
    }

    public bool Touches(T other) => colliders.ContainsKey(other);

    public void Clear() => colliders.Clear();
}
