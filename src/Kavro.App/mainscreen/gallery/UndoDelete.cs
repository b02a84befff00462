using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The gallery's "Undo" bar: a deleted video's files stay for 5 seconds while the bar offers to bring
/// it back; then, at the next delete or when the main screen goes, they are deleted. The component
/// sits on the bar, with its label "Text" and its button "Undo", which calls <see cref="Undo"/>.
/// </summary>
public sealed class UndoDelete : Component
{
    public const float UndoSeconds = 5f;
    public const string UndoButtonPath = "Undo";

    private Action? pendingDelete;
    private Action? pendingUndo;
    private float shownFor;

    /// <summary>The bar offers to undo; <paramref name="delete"/> runs when the time is up, <paramref name="undo"/> on "Undo".</summary>
    public void Offer(string text, Action delete, Action undo)
    {
        Finish();
        GameObject.Find("Text")!.GetComponent<Text>()!.text = text;
        (pendingDelete, pendingUndo, shownFor) = (delete, undo, 0);
        GameObject.SetActive(true);
    }

    /// <summary>"Undo": nothing is deleted and the video comes back.</summary>
    public void Undo()
    {
        var undo = pendingUndo;
        (pendingDelete, pendingUndo) = (null, null);
        GameObject.SetActive(false);
        undo?.Invoke();
    }

    /// <summary>The waiting delete is done now.</summary>
    public void Finish()
    {
        GameObject.SetActive(false);
        DeleteNow();
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= UndoSeconds) Finish();
    }

    // Leaving the main screen ends the wait: what the user deleted goes.
    protected override void OnDestroy() => DeleteNow();

    private void DeleteNow()
    {
        var delete = pendingDelete;
        (pendingDelete, pendingUndo) = (null, null);
        delete?.Invoke();
    }
}
