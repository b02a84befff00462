using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// Takes that the end of an earlier run cut short (Kavro killed while recording): at the start the
/// popup says so once and offers to save the newest to the gallery, paid like any saved video, or
/// to delete it; one after another when there are several. A take that does not play is removed,
/// and so are the temp files of runs that are gone. The component sits beside its popup.
/// </summary>
public class InterruptedRecording : Component
{
    public const string Title = "A recording was interrupted";
    public const string Message = "Kavro closed while you were recording. Save the video to the gallery for 5 credits, or delete it.";
    public const string SavedNotice = "The interrupted recording is in the gallery.";
    public const string NotSavedTitle = "The recording was not saved";

    // Takes offered in this run, so a return to the main screen does not ask again.
    private static readonly HashSet<string> Offered = [];

    private readonly Queue<string> takes = new();

    public GameObject Popup { get; init; } = null!;

    /// <summary>The take the popup is about, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>A new run of the program has offered nothing yet.</summary>
    internal static void ForgetOffers() => Offered.Clear();

    /// <summary>The picture the gallery shows for a take, made from its first frame.</summary>
    public static string PictureOf(string take) => UnsavedTakes.PictureOf(take);

    /// <summary>Looks in <paramref name="folder"/> in the background and offers what it finds.</summary>
    public void Check(string folder)
    {
        var engine = Engine;
        Task.Run(() => Playable(folder, engine.Log)).ContinueWith(found => engine.Post(() =>
        {
            if (found.IsFaulted) engine.Log.Warn("Interrupted recordings could not be looked for: " + found.Exception!.GetBaseException().Message);
            if (IsDestroyed || found.IsFaulted) return;
            foreach (var take in found.Result)
                if (Offered.Add(take)) takes.Enqueue(take);
            if (Current == null) OfferNext();
        }), TaskScheduler.Default);
    }

    /// <summary>"Delete" deletes the take; "Save" hands the take to <paramref name="paySave"/>, which pays and then keeps it.</summary>
    public void Wire(Action paySave)
    {
        OnClick(Popup, CancelButtonPath, Delete);
        OnClick(Popup, ConfirmButtonPath, () =>
        {
            // The take stays the popup's while the paid save runs its checks and its confirm.
            Popup.GetComponent<PopupDialogScript>()!.hidePopup();
            paySave();
        });
    }

    /// <summary>The save is paid: the take goes into the gallery, or the user hears why it stays.</summary>
    public void Keep(Action galleryChanged, Notice notice, MessageDialog messages)
    {
        try
        {
            CopyToGallery();
            galleryChanged();
            notice.Show(SavedNotice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"A paid interrupted recording could not be copied into the gallery: {e.Message}");
            messages.Show(NotSavedTitle, $"It could not be put into the gallery ({e.Message}). It stays, and Kavro offers it again at its next start.");
        }
    }

    /// <summary>"Delete": the take and its picture go.</summary>
    public void Delete()
    {
        if (Current is not { } take) return;
        Remove(take);
        Engine.Log.Info("An interrupted recording was deleted: " + take);
        Close();
    }

    /// <summary>After the charge: the take and its picture go into the gallery, and leave the recordings.</summary>
    /// <exception cref="IOException">The copy failed; the take stays and is offered at the next start.</exception>
    public void CopyToGallery()
    {
        if (Current is not { } take) return;
        Utilty.copyVideoFile(PictureOf(take), take);
        Remove(take);
        Engine.Log.Info("An interrupted recording was saved to the gallery: " + take);
        Close();
    }

    /// <summary>Closes the popup without a choice: the take waits for the next start.</summary>
    public void Close()
    {
        Current = null;
        if (Popup.ActiveSelf) Popup.GetComponent<PopupDialogScript>()!.hidePopup();
    }

    protected override void Update()
    {
        // The next take waits until the popup is closed.
        if (Current == null && takes.Count > 0 && !Popup.ActiveSelf) OfferNext();
    }

    private void OfferNext()
    {
        if (!takes.TryDequeue(out var take)) return;
        Current = take;
        Popup.SetActive(true);
    }

    // Runs off the frame: ffprobe and the first frame of every take.
    private static List<string> Playable(string folder, Platform.Host.Log log)
    {
        foreach (var removed in RecordingLeftovers.RemoveStaleTempFiles()) log.Info("Removed what an ended run left: " + removed);
        var playable = new List<string>();
        foreach (var take in RecordingLeftovers.InterruptedTakes(folder))
        {
            if (MovieSound.Probe(take) != null && SavePicture(take)) playable.Add(take);
            else
            {
                Remove(take);
                log.Warn("An interrupted recording that does not play was removed: " + take);
            }
        }
        return playable;
    }

    private static bool SavePicture(string take)
    {
        var (width, height) = Utilty.SnapshotSize(1280, 720, nonPowerOfTwo: true);
        using var decoder = MovieDecoder.Open(take, 0, width, height, 1, out _);
        if (decoder == null) return false;
        while (!decoder.Ended)
        {
            if (decoder.NextPicture() is { } picture)
            {
                File.WriteAllBytes(PictureOf(take), ImageCodec.EncodePng(picture));
                return true;
            }
            Thread.Sleep(10);
        }
        return false;
    }

    private static void Remove(string take) => UnsavedTakes.Remove(take);
}
