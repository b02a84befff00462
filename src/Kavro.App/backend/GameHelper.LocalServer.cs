using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string StartFreshLabel = "Start fresh";
    public const string TryAgainLabel = "Try again";
    // As long as a request may take: a server that has not come up by then counts as not answering.
    private const float LocalServerStartSeconds = DefaultTimeoutSeconds;

    /// <summary>Says that the local server could not start, why, and where its log is.</summary>
    public GameObject localServerDialog = null!;
    public Text localServerMessage = null!;
    public Text localServerAction = null!;

    private LocalServer? Local => Engine.Services.Find<LocalServer>();

    /// <summary>A wait while the local server comes up, as long as a request may take; nothing to wait for with a remote server.</summary>
    public static WaitUntil WaitForLocalServer(Engine engine)
    {
        var local = engine.Services.Find<LocalServer>();
        var until = engine.Time.Time + LocalServerStartSeconds;
        return new WaitUntil(() => local is not { State: LocalServer.Status.Starting } || engine.Time.Time >= until);
    }

    /// <summary>Waits for the local server, then aims the requests at the address it named: a restart may have bound another port.</summary>
    private IEnumerator<object?> waitForLocalServer()
    {
        if (Local == null) yield break;
        yield return WaitForLocalServer(Engine);
        basePath = defaultApiUrl(Engine);
    }

    /// <summary>Shows the local server's failure when it has failed; false when it starts or runs.</summary>
    private bool showLocalServerFailure()
    {
        if (Local is not { State: LocalServer.Status.Failed } local) return false;
        localServerMessage.text = $"Kavro's own server, which keeps your credits, stopped: {local.FailureReason}. " +
            (local.DatabaseDamaged
                ? "Start fresh keeps the damaged file beside a new, empty database (the credits kept in it start over)."
                : "Try again, or read its log for more.") +
            $"\nLog: {local.LogPath}";
        localServerAction.text = local.DatabaseDamaged ? StartFreshLabel : TryAgainLabel;
        Show(localServerDialog);
        return true;
    }

    /// <summary>The dialog's second control: sets a damaged database aside, starts the server again and registers anew.</summary>
    public void restartLocalServer()
    {
        if (Local is not { } local) return;
        Hide(localServerDialog);
        try
        {
            if (local.DatabaseDamaged) local.SetDatabaseAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The damaged database could not be set aside: {e.Message}");
        }
        local.Restart();
        startFirstReqest();
    }
}
