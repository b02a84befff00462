namespace Kavro.App.MainScreen;

/// <summary>Keeping the user's data safe on screen: restored data told, failed writes told and retried, writes checked before a payment.</summary>
public partial class UIManager
{
    public const string SaveFailedTitle = DataSafety.SaveFailedTitle;
    public const string RestoredTitle = DataSafety.RestoredTitle;
    public const string NewDeviceTitle = DataSafety.NewDeviceTitle;

    private DataSafety dataSafety = null!;

    protected override void OnDestroy() => dataSafety.Stop();

    /// <summary>Writes what waits in memory; the panel switch and the exit call it.</summary>
    public void flushStores() => dataSafety.Flush();

    public string? storeWriteProblem() => dataSafety.WriteProblem();
}
