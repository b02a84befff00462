using Kavro.Platform.Rendering;

namespace Kavro.App.Shooting;

/// <summary>Faces, canned animations and the jump.</summary>
public partial class MainCharector
{
    public const int SmileShape = 3, AngryShape = 4, SadShape = 5;

    /// <summary>Keeps the mood on the active record and shows it on the head's blend shapes.</summary>
    public void setExpression(string exp)
    {
        if (gameSaver is { } saver && saver.actPos >= 0 && saver.actPos < saver.finalCharectors.Count) saver.getActiveCharectorObject().mood = exp;
        if (GameObject.Find("Head")?.GetComponent<MeshRenderer>() is not { } head) return;
        foreach (var shape in new[] { SmileShape, AngryShape, SadShape })
            if (shape < head.BlendShapeCount) head.SetBlendShapeWeight(shape, 0);
        var chosen = exp switch { "smile" => SmileShape, "sad" => SadShape, "angry" => AngryShape, _ => -1 };
        if (chosen >= 0 && chosen < head.BlendShapeCount) head.SetBlendShapeWeight(chosen, 100);
    }

    /// <summary>Plays a state by name; an unknown one is logged and the character keeps its current state.</summary>
    public void playAnimation(string name)
    {
        if (charectorAnimatior == null) return;
        if (!charectorAnimatior.HasState(0, name))
        {
            Engine.Log.Warn($"\"{GameObject.Name}\" has no animation \"{name}\"; it stays in its current state.");
            return;
        }
        charectorAnimatior.Play(name, 0);
    }

    public void jump() => charectorAnimatior?.Play("Jump", 0);
}
