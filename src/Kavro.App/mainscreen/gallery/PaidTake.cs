using Kavro.App.Backend;

namespace Kavro.App.MainScreen;

/// <summary>
/// The paid save of a take from the main screen: whoever asks (the interrupted-recording popup or the
/// gallery's unsaved take) says what to do once it is paid; the credit popup asks for the 5 credits.
/// </summary>
public sealed class PaidTake(Action<string> askCredits)
{
    private Action? keep;

    public void Ask(Action onPaid)
    {
        keep = onPaid;
        askCredits(GameHelper.SaveVideoType);
    }

    /// <summary>The save is paid: the take asked for last is kept, once.</summary>
    public void Keep()
    {
        var paid = keep;
        keep = null;
        paid?.Invoke();
    }
}
