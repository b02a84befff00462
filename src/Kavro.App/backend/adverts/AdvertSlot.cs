namespace Kavro.App.Backend;

/// <summary>
/// One advert placement: empty, or loaded with a served clip on disk, the ticket that pays for it
/// and, for the wheel, the sector the server drew.
/// </summary>
public sealed class AdvertSlot(string placement)
{
    public string Placement { get; } = placement;
    public string? Title { get; private set; }
    public AdvertReward? Reward { get; private set; }
    public string? VideoPath { get; private set; }

    public bool IsLoaded => VideoPath != null;

    /// <summary>A request for this slot's advert is on its way.</summary>
    public bool IsLoading { get; set; }

    public void Load(string title, AdvertReward reward, string videoPath) => (Title, Reward, VideoPath) = (title, reward, videoPath);

    /// <summary>Empties the slot, handing back the reward of what it held.</summary>
    public AdvertReward? Take()
    {
        var reward = Reward;
        (Title, Reward, VideoPath) = (null, null, null);
        return reward;
    }
}
