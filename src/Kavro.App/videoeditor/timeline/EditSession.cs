using Kavro.Platform.Rendering;

namespace Kavro.App.VideoEditor;

/// <summary>One take of the edit: a video, its length and the part of it kept (seconds).</summary>
public sealed class EditTake(string path, double length)
{
    public string Path { get; } = path;
    public double Length { get; } = length;
    public double In { get; internal set; }
    public double Out { get; internal set; } = length;
    public double Kept => Out - In;
}

/// <summary>
/// What the editor is making: the takes in order, each with its own trim, the selected one, and the
/// title card. Every change marks the edit unsaved until it is exported.
/// </summary>
public sealed class EditSession
{
    /// <summary>The step of the arrow keys and the least a take keeps: one picture of a recording.</summary>
    public const double Frame = 1.0 / 30;

    private readonly List<EditTake> takes = [];

    public IReadOnlyList<EditTake> Takes => takes;
    public int SelectedIndex { get; private set; } = -1;
    public EditTake? Selected => SelectedIndex >= 0 ? takes[SelectedIndex] : null;
    public string TitleText { get; private set; } = "";
    public int TitleFont { get; private set; }
    public Color TitleColour { get; private set; } = Color.White;
    /// <summary>Changed since it was opened or last exported.</summary>
    public bool Unsaved { get; private set; }
    public double KeptLength => takes.Sum(t => t.Kept);

    public event Action? Changed;

    /// <summary>Puts a take after the others and selects it; the takes the editor opens on are no change.</summary>
    public void Add(EditTake take, bool change = true)
    {
        takes.Add(take);
        SelectedIndex = takes.Count - 1;
        Touch(change);
    }

    public void Select(int index)
    {
        if (index < 0 || index >= takes.Count) return;
        SelectedIndex = index;
        Changed?.Invoke();
    }

    /// <summary>Moves the take at <paramref name="index"/> by <paramref name="by"/> places (kept inside the list); it stays selected.</summary>
    public void Move(int index, int by)
    {
        var to = Math.Clamp(index + by, 0, takes.Count - 1);
        if (index < 0 || index >= takes.Count || to == index) return;
        var take = takes[index];
        takes.RemoveAt(index);
        takes.Insert(to, take);
        SelectedIndex = to;
        Touch(true);
    }

    /// <summary>Takes a take out; the last one stays, an edit needs something to show.</summary>
    public void Remove(int index)
    {
        if (takes.Count <= 1 || index < 0 || index >= takes.Count) return;
        takes.RemoveAt(index);
        SelectedIndex = Math.Min(SelectedIndex >= index && SelectedIndex > 0 ? SelectedIndex - 1 : SelectedIndex, takes.Count - 1);
        Touch(true);
    }

    /// <summary>The selected take starts at <paramref name="seconds"/>, at least a frame before its end.</summary>
    public void SetIn(double seconds)
    {
        if (Selected is not { } take) return;
        var at = Math.Clamp(seconds, 0, take.Out - Frame);
        if (at == take.In) return;
        take.In = at;
        Touch(true);
    }

    /// <summary>The selected take ends at <paramref name="seconds"/>, at least a frame after its start.</summary>
    public void SetOut(double seconds)
    {
        if (Selected is not { } take) return;
        var at = Math.Clamp(seconds, take.In + Frame, take.Length);
        if (at == take.Out) return;
        take.Out = at;
        Touch(true);
    }

    public void SetTitle(string text, int font, Color colour)
    {
        if (text == TitleText && font == TitleFont && colour == TitleColour) return;
        (TitleText, TitleFont, TitleColour) = (text, font, colour);
        Touch(true);
    }

    /// <summary>The edit was exported as it is.</summary>
    public void Exported() => Unsaved = false;

    private void Touch(bool change)
    {
        Unsaved |= change;
        Changed?.Invoke();
    }
}
