/*
 * Forwards the platform's pause callback to the director on the same object, which Awake looks up
 * unless it was set; without a director the callback does nothing.
 */
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Hands the application's pause and resume to the director.</summary>
public class ApplicationHelper : Component
{
    public GameManagerHelper? gameManager;

    protected override void Awake() => gameManager ??= GetComponent<GameManagerHelper>();

    protected override void OnApplicationPause(bool paused)
    {
        if (gameManager == null) return;
        if (paused) gameManager.unMuteVoice();
        else gameManager.muteVoice();
    }
}
