using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string TryAgainLabel = LocalServerDialog.TryAgainLabel;

    /// <summary>Says that the local server could not start, why, and where its log is.</summary>
    public GameObject localServerDialog = null!;
    public Text localServerMessage = null!;
    public Text localServerAction = null!;

    private LocalServerDialog LocalServer => new(Engine, localServerDialog, localServerMessage, localServerAction);

    /// <summary>The dialog's second control: sets a damaged database aside, starts the server again and registers anew.</summary>
    public void restartLocalServer()
    {
        if (LocalServer.Restart()) startFirstReqest();
    }
}
