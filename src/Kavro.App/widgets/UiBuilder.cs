/*
 * Creates the basic objects of code-built screens, where a canvas made here carries the translator
 * that walks all labels below it, so text can be set in English without a translation call of its
 * own.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>Small helpers that keep the code-built layouts short and readable.</summary>
public static class UiBuilder
{
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name, rect: true);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        go.AddComponent<TranslatedTexts>();
        return go;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static GameObject Panel(GameObject parent, string name, Color? color = null)
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Stretch();
        // Without a color the panel gets no image and only groups its children.
        if (color is { } c) go.AddComponent(new Image { Color = c });
        return go;
    }

    /// <summary>
    /// A null color means white, since a color cannot be written as a parameter's default value.
    /// Returns the text component, not its object, so that callers can keep it and change the
    /// words.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 32, Color? color = null, string font = FontLibrary.DefaultFont, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return go.AddComponent(new Text { text = text, FontSize = fontSize, Color = color ?? Color.White, FontName = font, Alignment = alignment });
    }
}
