using System.Globalization;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using static Kavro.App.Backend.Dialogs;

namespace Kavro.App.Backend;

/// <summary>What the update check asks for.</summary>
public enum UpdateChoice { NoUpdate, Optional, Forced, Unreadable }

/// <summary>
/// Compares the newest version with the program's own and shows the update dialog it calls for.
/// The forced dialog stays once shown; it steps aside only while the user looks at the gallery.
/// </summary>
public sealed class UpdateCheck(Engine engine, IMainScreen screen, GameObject optional, GameObject forced)
{
    public const string AppVersionKey = "appVersionId";

    private enum ForcedUpdate { None, Shown, OpeningGallery, InGallery }
    private ForcedUpdate state;

    public void Check(string? version, bool isForce)
    {
        var prefs = engine.Services.Get<EncryptedPrefStore>();
        var own = engine.Services.Get<DeviceFacts>().Version;
        var choice = Choose(version, own, prefs.GetString(DeviceRegistration.ForceUpdateKey, "") == "true" || isForce);
        switch (choice)
        {
            case UpdateChoice.Unreadable:
                engine.Log.Warn($"Update check skipped: \"{version}\" or the own version \"{own}\" is not a decimal number.");
                return;
            case UpdateChoice.NoUpdate:
                // The forced dialog, once shown, stays.
                Hide(optional);
                break;
            case UpdateChoice.Forced:
                state = ForcedUpdate.Shown;
                Show(forced);
                break;
            default:
                Show(optional);
                break;
        }
        prefs.SetFloat(AppVersionKey, (float)ReadVersion(version)!.Value);
    }

    /// <summary>
    /// The update check's decision. Versions are single decimal numbers, so "1.10" is 1.1, older
    /// than "1.9"; a text that is no decimal number decides nothing.
    /// </summary>
    public static UpdateChoice Choose(string? newest, string own, bool forced) =>
        (ReadVersion(newest), ReadVersion(own)) switch
        {
            ({ } n, { } o) when n > o => forced ? UpdateChoice.Forced : UpdateChoice.Optional,
            ({ }, { }) => UpdateChoice.NoUpdate,
            _ => UpdateChoice.Unreadable,
        };

    /// <summary>The forced dialog's second control: the gallery stays open to the user; the dialog comes back when they leave it.</summary>
    public void OpenGallery()
    {
        Hide(forced);
        state = ForcedUpdate.OpeningGallery;
        screen.OpenGallery();
    }

    /// <summary>Every frame: the forced dialog comes back once the user has left the gallery.</summary>
    public void Follow()
    {
        if (state < ForcedUpdate.OpeningGallery) return;
        var galleryShown = screen.GalleryShown;
        if (state == ForcedUpdate.OpeningGallery && galleryShown) state = ForcedUpdate.InGallery;
        else if (state == ForcedUpdate.InGallery && !galleryShown)
        {
            state = ForcedUpdate.Shown;
            Show(forced);
        }
    }

    private static decimal? ReadVersion(string? text) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : null;
}
