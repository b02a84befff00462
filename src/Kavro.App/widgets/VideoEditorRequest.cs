using Kavro.Platform.Host;

namespace Kavro.App.Widgets;

/// <summary>
/// What Kavro's video editor opens on: the videos (full paths, in order) and the scene to go back to.
/// Opening it leaves the request with the engine, where the editor's scene finds it.
/// </summary>
public sealed record VideoEditorRequest(IReadOnlyList<string> Videos, string ReturnScene)
{
    public void Open(Engine engine)
    {
        engine.Services.Set(this);
        engine.Scenes.LoadSceneAsync(Screens.VideoEditor);
    }

    /// <summary>The request the editor was opened with, or none (the editor opened by itself).</summary>
    public static VideoEditorRequest? Of(Engine engine) => engine.Services.Find<VideoEditorRequest>();
}
