using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The inbox on screen: one item per entry, newest first, with the icon and colour of its kind, and
/// the bell, which rings when a message arrives and rests when the inbox opens.
/// </summary>
public sealed class InboxPanel(Engine engine, GameObject? bell, GameObject? content, string[] fonts)
{
    public const string ItemTemplate = "UI/firstScreen/NotiItem";

    /// <summary>Icon character, icon font (index into the fonts) and background of each known kind.</summary>
    public static readonly IReadOnlyDictionary<string, (char Icon, int Font, Color Background)> Styles =
        new Dictionary<string, (char, int, Color)>
        {
            ["yt"] = ('\uF167', 0, Color.FromBytes(218, 33, 19, 255)),
            ["app"] = ('\uF381', 1, Color.FromBytes(0, 165, 104, 255)),
            ["bonus"] = ('\uF3D1', 1, Color.FromBytes(4, 113, 0, 255)),
            ["normal"] = ('\uF0E0', 1, Color.FromBytes(255, 152, 0, 255)),
        };

    /// <summary>Rebuilds the items; positions are fixed now, and every change rebuilds, so a position always names the entry shown there.</summary>
    public void Rebuild(IReadOnlyList<Notification> entries, Action<int> remove, Action<string?, string?, int> open)
    {
        if (content == null) return;
        foreach (var child in content.Transform.Children.ToList())
        {
            // Gone from view and from the pointer now; removed at the end of the frame.
            child.GameObject.SetActive(false);
            engine.Scenes.Destroy(child.GameObject);
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var position = i;
            var item = engine.Resources.Instantiate(ItemTemplate, content.Transform, rect: true);
            item.Name = "Item_" + i;
            item.Find("Bg/CloseBtn")!.GetComponent<Button>()!.onClick.AddListener(() => remove(position));
            item.GetComponent<Button>()!.onClick.AddListener(() => open(entry.type, entry.url, position));
            item.Find("Bg/Content/Text")!.GetComponent<Text>()!.text = entry.title ?? "";
            if (entry.type == null || !Styles.TryGetValue(entry.type, out var style)) continue;
            item.Find("Bg")!.GetComponent<Image>()!.Color = style.Background;
            var icon = item.Find("Bg/Icon/Text")!.GetComponent<Text>()!;
            if (style.Font < fonts.Length) icon.FontName = fonts[style.Font];
            icon.text = style.Icon.ToString();
        }
    }

    /// <summary>The bell rings (its animator runs, its dot shows) or rests.</summary>
    public void Ring(bool ringing)
    {
        if (bell == null) return;
        if (bell.GetComponent<Animator>() is { } animator) animator.Enabled = ringing;
        bell.Find("Dot")?.SetActive(ringing);
        if (!ringing && bell.Find("Icon") is { } icon) icon.Transform.LocalScale = Vector3.One;
    }
}
