using Kavro.App.Widgets;

namespace Kavro.App.MainScreen;

/// <summary>What the screen tells the user beside its panels: short notices and messages to read.</summary>
public partial class UIManager
{
    public MessageDialog messageDialog = null!;
    public Notice notice = null!;

    /// <summary>A short line over the screen for a few seconds; the user carries on meanwhile.</summary>
    public void showNotice(string text) => notice.Show(text);

    /// <summary>A message the user closes; <paramref name="closed"/> runs then.</summary>
    public void showMessage(string title, string message, Action? closed = null) => messageDialog.Show(title, message, closed);
}
