using Kavro.Platform.Tasks;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// An asynchronous scene load. Progress runs to 0.9 while the scene is built; with activation
/// held it stays there, and once activation is allowed the scene replaces the current one and
/// progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(Scene scene, IEnumerator<float> build)
    {
        Scene = scene;
        Build = build;
    }

    public Scene Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal IEnumerator<float> Build { get; }
    internal bool Built { get; set; }
}
