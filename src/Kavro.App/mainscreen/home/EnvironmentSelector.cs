using System.Globalization;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The environment selector: one card per place in a swipe carousel; the carousel's current card is
/// the place the shooting scene opens with, and any card's button clicks and goes on to choosing the characters.
/// </summary>
public sealed class EnvironmentSelector(GameObject page, GameSaver saver, IReadOnlyList<string> names, Action showInterstitial, Action chooseCharacters,
    Action click)
{
    public const string EnvironmentCardTemplate = "EnviroPrefab/Holder";

    /// <summary>The cards in catalogue order; the carousel takes over after <paramref name="owner"/> waited a second.</summary>
    public void Build(Component owner)
    {
        var engine = page.Engine;
        var content = page.Find("Content")!;
        foreach (var child in content.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        var carousel = page.GetComponent<CreateProfile>()!;
        var width = UiLayout.LocalRect(content.RectTransform!).Width + carousel.spaceBetweenProfileImages;
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var card = engine.Resources.Instantiate(EnvironmentCardTemplate, content.Transform, rect: true);
            card.Name = name;
            // In its page's place already, for the second before the carousel takes over.
            card.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(width * i, 0);
            card.Find("Image/Text")!.GetComponent<Text>()!.text = name;
            card.Find("Image")!.GetComponent<Image>()!.Sprite = engine.Resources.Load<Sprite>("EnviroPrefab/" + name + "/pic");
            card.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(CardAction);
            var index = i;
            card.AddComponent(new CardPick { Click = () => carousel.MoveTo(index) });
        }
        carousel.m_MyEvent ??= new UiEvent<SliderModel>();
        carousel.m_MyEvent.AddListener(OnSelected);
        owner.StartCoroutine(EnableLater(1f, carousel));
    }

    /// <summary>Waits <paramref name="time"/> seconds, then enables the carousel.</summary>
    public static IEnumerator<object?> EnableLater(float time, CreateProfile carousel)
    {
        yield return new WaitForSeconds(time);
        carousel.Enabled = true;
    }

    public void OnSelected(SliderModel item)
    {
        if (item.obj is { } obj && !obj.GameObject.IsDestroyed) saver.EnvirmentPos = item.index;
    }

    /// <summary>Chooses the environment by its catalogue index, given as text (scripts send it); other text changes nothing.</summary>
    public void Select(string index)
    {
        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < names.Count)
        {
            saver.EnvirmentPos = i;
            showInterstitial();
        }
        else page.Engine.Log.Warn($"There is no environment \"{index}\".");
    }

    // The place is the one the carousel last reported, whichever card's button was pressed.
    private void CardAction()
    {
        click();
        showInterstitial();
        chooseCharacters();
    }
}
