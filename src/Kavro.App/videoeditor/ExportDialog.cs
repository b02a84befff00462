/*
 * Runs one export at a time and shows its state in a single popup. Wire hooks up the buttons;
 * after that Export turns the session's takes and title and the chosen shape into a plan and
 * starts the exporter. Progress and the end of the task may come from pool threads, so both go
 * through engine.Post before they touch views or fields. cancelRunning tells whether an export is
 * under way and so what the popup's button does.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>
/// The export: the shape chosen (16:9 or 9:16), "Export" runs the engine with a progress bar and the
/// time left, Cancel stops it; success says the gallery has the new video, failure says why.
/// </summary>
public sealed class ExportDialog(EditorViews views, EditSession session, VideoExport exporter, Action beforeExport)
{
    public const string ExportingTitle = "Exporting";
    public const string DoneTitle = "Exported";
    public const string FailedTitle = "Not exported";
    public const string CancelledText = "The export was cancelled; the gallery is as it was.";

    private readonly Engine engine = views.Canvas.Engine;
    // Cancels the export under way; none when none runs.
    private Action? cancelRunning;
    /// <summary>
    /// Goes up with each export; a progress report remembers its own number, so that a late one is
    /// told from the current export's.
    /// </summary>
    private int ticket;

    public ExportShape Shape { get; private set; } = ExportShape.Landscape;

    /// <summary>The base name of the last video exported.</summary>
    public string? LastExported { get; private set; }

    private Text Title => views.ExportDialog.Find("PopupDialog/TopView/Title")!.GetComponent<Text>()!;
    private Text Message => views.ExportDialog.Find("PopupDialog/TopView/Message")!.GetComponent<Text>()!;
    private Text ButtonLabel => views.ExportDialog.Find("PopupDialog/BottomView/Button/Text")!.GetComponent<Text>()!;
    private GameObject Bar => views.ExportDialog.Find("PopupDialog/Progress")!;

    public void Wire()
    {
        views.Landscape.GetComponent<Button>()!.onClick.AddListener(() => Choose(ExportShape.Landscape));
        views.Portrait.GetComponent<Button>()!.onClick.AddListener(() => Choose(ExportShape.Portrait));
        views.ExportButton.GetComponent<Button>()!.onClick.AddListener(Export);
        views.ExportDialog.Find("PopupDialog/BottomView/Button")!.GetComponent<Button>()!.onClick.AddListener(CancelOrClose);
        Choose(Shape);
    }

    public void Choose(ExportShape shape)
    {
        Shape = shape;
        Face(views.Landscape).Color = shape == ExportShape.Landscape ? MainScreenStyle.Primary : MainScreenStyle.Slate;
        Face(views.Portrait).Color = shape == ExportShape.Portrait ? MainScreenStyle.Primary : MainScreenStyle.Slate;
    }

    public void Export()
    {
        if (cancelRunning != null || session.Takes.Count == 0) return;
        beforeExport();
        // The plan copies the paths and trims, so edits made later do not reach the running
        // export; an empty title gives no title card.
        var plan = new EditPlan([.. session.Takes.Select(t => new EditClip(t.Path, t.In, t.Out))],
            session.TitleText.Length > 0 ? new TitleCard(session.TitleText, session.TitleFont, session.TitleColour) : null, Shape);
        var cancel = new CancellationTokenSource();
        var mine = ++ticket;
        cancelRunning = cancel.Cancel;
        Show(ExportingTitle, "Starting...", "Cancel", 0);
        var progress = new EngineProgress(engine, p =>
        {
            // Both tests are needed: a posted report could run after its export has ended, when
            // cancelRunning is null, or after another has begun, when the tickets differ. Either
            // would paint "Exporting" over newer text.
            if (ticket == mine && cancelRunning != null) Show(ExportingTitle, Describe(p), "Cancel", p.Fraction);
        });
        exporter.RunAsync(plan, progress, cancel.Token).ContinueWith(t => engine.Post(() =>
        {
            // Cleared before Finished labels the button "OK", so that the next press closes the
            // popup and does not reach the disposed source.
            cancelRunning = null;
            cancel.Dispose();
            Finished(t);
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// A cancellation can end the task as cancelled or as faulted with an
    /// OperationCanceledException, and both count as one. The result is read only after success,
    /// since reading it otherwise throws.
    /// </summary>
    private void Finished(Task<string> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            LastExported = task.Result;
            session.Exported();
            Show(DoneTitle, $"Saved as a new video in the gallery: {task.Result}. The originals are kept.", "OK", 1);
        }
        else if (task.IsCanceled || task.Exception?.InnerException is OperationCanceledException)
            Show(FailedTitle, CancelledText, "OK", 0);
        else
        {
            var why = task.Exception?.InnerException is VideoExportException e ? e.Message : "The video could not be exported.";
            engine.Log.Error($"Export failed: {task.Exception?.InnerException}");
            Show(FailedTitle, why, "OK", 0);
        }
    }

    private void CancelOrClose()
    {
        // Cancelling only asks: the popup stays up until the task has ended and Finished shows the
        // outcome.
        if (cancelRunning is { } cancel) cancel();
        else views.ExportDialog.GetComponent<PopupDialogScript>()!.hidePopup();
    }

    private void Show(string title, string message, string button, double fraction)
    {
        Title.text = title;
        Message.text = message;
        ButtonLabel.text = button;
        Bar.Find("Fill")!.RectTransform!.AnchorMax = new Vector2((float)Math.Clamp(fraction, 0, 1), 1);
        views.ExportDialog.SetActive(true);
    }

    /// <summary>"42 %, about 0:12 left".</summary>
    public static string Describe(ExportProgress p)
    {
        // Rounded down, so 100 % waits for the whole fraction, while the time is rounded up: 0.429
        // with 11.2 s left gives "42 %, about 0:12 left".
        var percent = $"{Math.Floor(p.Fraction * 100):0} %";
        return p.TimeLeft is { } left ? $"{percent}, about {VideoPlayerScript.Clock(Math.Ceiling(left.TotalSeconds))} left" : percent;
    }

    private static Image Face(GameObject button) => button.Find("Face")!.GetComponent<Image>()!;

    /// <summary>Progress reported from a pool thread, handed to the frame loop.</summary>
    private sealed class EngineProgress(Engine engine, Action<ExportProgress> show) : IProgress<ExportProgress>
    {
        public void Report(ExportProgress value) => engine.Post(() => show(value));
    }
}
