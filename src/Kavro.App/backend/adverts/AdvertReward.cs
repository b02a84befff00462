namespace Kavro.App.Backend;

/// <summary>What a watched advert brings to its award: the ticket the server served with it and, for the wheel, the sector it drew.</summary>
public sealed record AdvertReward(string Ticket, int? Sector);
