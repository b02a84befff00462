using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// The adverts table of the shared PostgreSQL test database: the tests that empty it or count on what it
/// holds run one at a time, in this collection.
/// </summary>
public static class AdvertsTable
{
    public const string Collection = "adverts table";

    /// <summary>Removes every advert, those other tests left included.</summary>
    public static async Task ClearAsync(this AdvertStore adverts)
    {
        foreach (var advert in await adverts.ListAsync()) await adverts.RemoveAsync(advert.Id);
    }
}
