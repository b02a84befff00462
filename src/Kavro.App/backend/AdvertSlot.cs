namespace Kavro.App.Backend;

/// <summary>One advert placement: empty, or loaded with a served clip on disk and the ticket that pays for it.</summary>
public sealed class AdvertSlot(string placement)
{
    public string Placement { get; } = placement;
    public string? Title { get; private set; }
    public string? Ticket { get; private set; }
    public string? VideoPath { get; private set; }

    public bool IsLoaded => VideoPath != null;

    /// <summary>A request for this slot's advert is on its way.</summary>
    public bool IsLoading { get; set; }

    public void Load(string title, string ticket, string videoPath) => (Title, Ticket, VideoPath) = (title, ticket, videoPath);

    /// <summary>Empties the slot, handing back the ticket of what it held.</summary>
    public string? Take()
    {
        var ticket = Ticket;
        (Title, Ticket, VideoPath) = (null, null, null);
        return ticket;
    }
}
