using Kavro.Platform.Storage;

namespace Kavro.App.Data;

/// <summary>
/// What the start found damaged and could not restore whole: told to the user on the first main
/// screen, once. A copy restored from its mirror lost nothing and is only logged.
/// </summary>
public sealed class RecoveryNotices
{
    private readonly List<string> losses = [];

    /// <summary>Set when the device identifier had to be made anew although one was kept before.</summary>
    public string? DeviceIdReplaced { get; set; }

    public IReadOnlyList<string> Losses => losses;

    /// <summary>Notes what an opened store lost, in words for the user.</summary>
    public void AddStore(PrefStore store, string what)
    {
        var kept = store.SetAsideFiles.Count > 0
            ? " The damaged copies are kept beside it: " + string.Join(", ", store.SetAsideFiles.Select(Path.GetFileName)) + "."
            : "";
        switch (store.OpenOutcome)
        {
            case ReadOutcome.Older:
                losses.Add($"{what} file {store.FilePath} was damaged. Kavro restored the copy from before your last change, so that change is missing.{kept}");
                break;
            case ReadOutcome.Lost:
                losses.Add($"{what} file {store.FilePath} was damaged and could not be restored, so it starts afresh.{kept}");
                break;
        }
    }

    /// <summary>Hands the notices over once; later calls get none.</summary>
    public (IReadOnlyList<string> Losses, string? DeviceIdReplaced) Take()
    {
        var taken = (losses.ToList(), DeviceIdReplaced);
        losses.Clear();
        DeviceIdReplaced = null;
        return taken;
    }
}
