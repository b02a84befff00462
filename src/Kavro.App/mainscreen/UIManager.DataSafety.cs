using Kavro.App.Data;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>
/// Keeping the user's data safe on screen: what the start had to restore, a store that cannot be
/// written (told once, kept in memory and written at the next chance), and the check made before
/// anything is paid for.
/// </summary>
public partial class UIManager
{
    public const string SaveFailedTitle = "Kavro can't save";
    public const string RestoredTitle = "Some saved data was damaged";
    public const string NewDeviceTitle = "This computer got a new identity";

    private PrefStore[] Stores => [Engine.Services.Get<EncryptedPrefStore>(), Engine.Services.Get<PlainPrefStore>()];

    /// <summary>Creation: watch the stores, tell what the start restored, then let registration begin.</summary>
    private void startDataSafety(Action register)
    {
        foreach (var store in Stores) store.WriteFailed += onStoreWriteFailed;
        var (losses, deviceIdReplaced) = Engine.Services.Get<RecoveryNotices>().Take();
        foreach (var loss in losses) showMessage(RestoredTitle, loss);
        if (deviceIdReplaced == null)
        {
            register();
            return;
        }
        // Registering a new identifier starts a new balance, so the user hears of it first.
        showMessage(NewDeviceTitle,
            $"The device identifier kept in {deviceIdReplaced} was missing or damaged, so Kavro registers this computer as a new device. " +
            "Credits of the old identifier stay with it on the server.", register);
    }

    protected override void OnDestroy()
    {
        foreach (var store in Stores) store.WriteFailed -= onStoreWriteFailed;
    }

    /// <summary>Writes what waits in memory; the panel switch and the exit call it.</summary>
    public void flushStores()
    {
        foreach (var store in Stores) store.Flush();
    }

    /// <summary>What stops the stores from being written now, in words for the user; null when they can be.</summary>
    public string? storeWriteProblem()
    {
        foreach (var store in Stores)
            if (store.CheckWritable() is { } reason)
                return $"Kavro can't write to its data folder {Path.GetDirectoryName(store.FilePath)} ({reason}). " +
                       "Nothing was charged. Free some disk space or fix the folder's permissions, then try again.";
        return null;
    }

    private void onStoreWriteFailed(PrefStore store, string reason)
    {
        // Whatever waited on the write is over: the overlay must not hide the message.
        if (loaderUI.ActiveSelf) showLoader(false);
        showMessage(SaveFailedTitle,
            $"Kavro could not write {store.FilePath} ({reason}). Your changes are kept and will be saved as soon as the folder " +
            "can be written again. Free some disk space or fix the folder's permissions, and keep Kavro open until then.");
    }
}
