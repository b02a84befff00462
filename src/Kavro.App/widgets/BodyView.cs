using System.Numerics;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>A character body standing in a UI holder that draws it, facing the viewer.</summary>
public static class BodyView
{
    /// <summary>Every character body carries it: the Store hides the bodies on screen by it, a scene's characters know each other by it.</summary>
    public const string PlayerTag = "Player";
    /// <summary>The viewer stands on the holder's -Z side, which a body turned by 180 degrees faces.</summary>
    private static readonly Vector3 Viewer = new(0, 0.12f, -1);

    public static GameObject Stand(GameObject holder, string name, float margin, int refreshInterval = 1)
    {
        var body = holder.Engine.Resources.Instantiate(PlayerModel.TemplatePath, holder.Transform);
        body.Name = name;
        body.Tag = PlayerTag;
        body.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        holder.AddComponent(new ModelView { Model = holder, ViewDirection = Viewer, Margin = margin, RefreshInterval = refreshInterval });
        return body;
    }
}
