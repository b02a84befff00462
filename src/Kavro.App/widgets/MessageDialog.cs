using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// Tells the user, in its popup, something the program could not do on its own (a file it could
/// not write, data it had to restore). Messages that arrive while one is showing wait their turn;
/// the component sits beside the popup, which it watches for the user closing it.
/// </summary>
public class MessageDialog : Component
{
    private const string TitlePath = "PopupDialog/TopView/Title";
    private const string MessagePath = "PopupDialog/TopView/Message";

    private readonly Queue<(string Title, string Message, Action? Closed)> waiting = new();
    private Action? closed;
    private bool showing;

    public GameObject Popup { get; init; } = null!;

    public string Title => Label(TitlePath).text;
    public string Message => Label(MessagePath).text;

    /// <summary>Shows the message now, or after the ones before it; <paramref name="closed"/> runs once the user has closed it.</summary>
    public void Show(string title, string message, Action? closed = null)
    {
        waiting.Enqueue((title, message, closed));
        if (!showing) ShowNext();
    }

    protected override void Update()
    {
        if (!showing || Popup.ActiveSelf) return;
        showing = false;
        var done = closed;
        closed = null;
        done?.Invoke();
        if (waiting.Count > 0 && !showing) ShowNext();
    }

    private void ShowNext()
    {
        var (title, message, next) = waiting.Dequeue();
        Label(TitlePath).text = title;
        Label(MessagePath).text = message;
        closed = next;
        showing = true;
        Popup.SetActive(true);
    }

    private Text Label(string path) => Popup.Find(path)!.GetComponent<Text>()!;
}
