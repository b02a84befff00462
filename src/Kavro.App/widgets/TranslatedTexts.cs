using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// Shows a canvas's labels in the chosen language: at once when the language changes, and a few
/// times a second for labels that code has set since. Each label's English text is remembered,
/// so switching back and forth never translates a translation.
/// </summary>
public sealed class TranslatedTexts : Component
{
    private const float RefreshSeconds = 0.25f;
    private Dictionary<Text, (string English, string Shown)> known = [];
    private readonly List<Text> found = [];
    private string? language;
    private float sinceRefresh;

    protected override void OnEnable() => InterfaceTexts.LanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => InterfaceTexts.LanguageChanged -= OnLanguageChanged;

    protected override void Start() => Apply(GameSaver.instance?.gameSettings.language);

    protected override void Update()
    {
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds) return;
        Apply(language);
    }

    private void OnLanguageChanged(string code) => Apply(code);

    private void Apply(string? code)
    {
        sinceRefresh = 0;
        language = code ?? InterfaceTexts.English;
        found.Clear();
        Collect(GameObject);
        var previous = known;
        known = new Dictionary<Text, (string, string)>(found.Count);
        foreach (var text in found)
        {
            var current = text.text ?? "";
            var english = previous.TryGetValue(text, out var k) && k.Shown == current ? k.English : current;
            var shown = InterfaceTexts.Lookup(english, language);
            if (shown != current) text.text = shown;
            known[text] = (english, shown);
        }
    }

    private void Collect(GameObject go)
    {
        foreach (var c in go.Components) if (c is Text t) found.Add(t);
        foreach (var child in go.Transform.Children) Collect(child.GameObject);
    }
}
