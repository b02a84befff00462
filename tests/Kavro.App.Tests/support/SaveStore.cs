using Kavro.App.Data;
using Kavro.Platform.Host;

namespace Kavro.App.Tests.Support;

/// <summary>The save store through which the media files' operations find the data folder and the engine's services.</summary>
public static class SaveStore
{
    public static void AddTo(Engine engine)
    {
        var store = engine.Scenes.Active.Create("GameSaver");
        store.Tag = GameSaver.Tag;
        store.AddComponent<GameSaver>();
    }
}
