using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Backend.Dialogs;

namespace Kavro.App.Backend;

/// <summary>
/// The local server as registration meets it: a wait while it comes up, and, when it stopped, the
/// dialog that says why, where its log is, and offers to start it again.
/// </summary>
public sealed class LocalServerDialog(Engine engine, GameObject dialog, Text message, Text action)
{
    public const string StartFreshLabel = "Start fresh";
    public const string TryAgainLabel = "Try again";

    private LocalServer? Local => engine.Services.Find<LocalServer>();

    /// <summary>Waits for the local server, then aims the requests at the address it named: a restart may have bound another port.</summary>
    public IEnumerator<object?> WaitForStart()
    {
        if (Local == null) yield break;
        yield return ServerClient.WaitForLocalServer(engine);
        ServerClient.BasePath = ServerClient.DefaultApiUrl(engine);
    }

    /// <summary>Shows the local server's failure when it has failed; false when it starts or runs.</summary>
    public bool ShowFailure()
    {
        if (Local is not { State: LocalServer.Status.Failed } local) return false;
        message.text = $"Kavro's own server, which keeps your credits, stopped: {local.FailureReason}. " +
            (local.DatabaseDamaged
                ? "Start fresh keeps the damaged file beside a new, empty database (the credits kept in it start over)."
                : "Try again, or read its log for more.") +
            $"\nLog: {local.LogPath}";
        action.text = local.DatabaseDamaged ? StartFreshLabel : TryAgainLabel;
        Show(dialog);
        return true;
    }

    /// <summary>Sets a damaged database aside and starts the server again; false when there is no local server.</summary>
    public bool Restart()
    {
        if (Local is not { } local) return false;
        Hide(dialog);
        try
        {
            if (local.DatabaseDamaged) local.SetDatabaseAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The damaged database could not be set aside: {e.Message}");
        }
        local.Restart();
        return true;
    }
}
