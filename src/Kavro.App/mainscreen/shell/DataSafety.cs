using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>
/// Keeping the user's data safe on screen: what the start had to restore, a store that cannot be
/// written (told once, kept in memory and written at the next chance), and the check made before
/// anything is paid for.
/// </summary>
public sealed class DataSafety(Engine engine, MessageDialog messages, GameObject loader)
{
    public const string SaveFailedTitle = "Kavro can't save";
    public const string RestoredTitle = "Some saved data was damaged";
    public const string NewDeviceTitle = "This computer got a new identity";

    private PrefStore[] Stores => [engine.Services.Get<EncryptedPrefStore>(), engine.Services.Get<PlainPrefStore>()];

    /// <summary>Watches the stores, tells what the start restored, then lets registration begin.</summary>
    public void Start(Action register)
    {
        foreach (var store in Stores) store.WriteFailed += OnWriteFailed;
        var (losses, deviceIdReplaced) = engine.Services.Get<RecoveryNotices>().Take();
        foreach (var loss in losses) messages.Show(RestoredTitle, loss);
        if (deviceIdReplaced == null)
        {
            register();
            return;
        }
        // Registering a new identifier starts a new balance, so the user hears of it first.
        messages.Show(NewDeviceTitle,
            $"The device identifier kept in {deviceIdReplaced} was missing or damaged, so Kavro registers this computer as a new device. " +
            "Credits of the old identifier stay with it on the server.", register);
    }

    public void Stop()
    {
        foreach (var store in Stores) store.WriteFailed -= OnWriteFailed;
    }

    /// <summary>Writes what waits in memory.</summary>
    public void Flush()
    {
        foreach (var store in Stores) store.Flush();
    }

    /// <summary>What stops the stores from being written now, in words for the user; null when they can be.</summary>
    public string? WriteProblem()
    {
        foreach (var store in Stores)
            if (store.CheckWritable() is { } reason)
                return $"Kavro can't write to its data folder {Path.GetDirectoryName(store.FilePath)} ({reason}). " +
                       "Nothing was charged. Free some disk space or fix the folder's permissions, then try again.";
        return null;
    }

    private void OnWriteFailed(PrefStore store, string reason)
    {
        // Whatever waited on the write is over: the overlay must not hide the message.
        if (loader.ActiveSelf) Controls.ShowOrClose(loader, false);
        messages.Show(SaveFailedTitle,
            $"Kavro could not write {store.FilePath} ({reason}). Your changes are kept and will be saved as soon as the folder " +
            "can be written again. Free some disk space or fix the folder's permissions, and keep Kavro open until then.");
    }
}
