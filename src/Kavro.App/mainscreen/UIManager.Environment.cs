using System.Globalization;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The environment selector: one card per place in a swipe carousel; the carousel's current card is
/// the place the shooting scene opens with, and any card's button goes on to choosing the characters.
/// </summary>
public partial class UIManager
{
    public const string EnvironmentCardTemplate = "EnviroPrefab/Holder";

    /// <summary>The selector page: it carries the carousel, its "Content" holds the cards.</summary>
    public GameObject Enviroment = null!;

    public void setupEnviroment()
    {
        var content = Enviroment.Find("Content")!;
        foreach (var child in content.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        var carousel = Enviroment.GetComponent<CreateProfile>()!;
        var page = UiLayout.LocalRect(content.RectTransform!).Width + carousel.spaceBetweenProfileImages;
        var names = (List<string>)uiAssets["Enviroments"];
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var card = Engine.Resources.Instantiate(EnvironmentCardTemplate, content.Transform, rect: true);
            card.Name = name;
            // In its page's place already, for the second before the carousel takes over.
            card.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(page * i, 0);
            card.Find("Image/Text")!.GetComponent<Text>()!.text = name;
            card.Find("Image")!.GetComponent<Image>()!.Sprite = Engine.Resources.Load<Sprite>("EnviroPrefab/" + name + "/pic");
            card.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(EnvironmentCardAction);
        }
        carousel.m_MyEvent ??= new UiEvent<SliderModel>();
        carousel.m_MyEvent.AddListener(onEnviromentSelected);
        StartCoroutine(showEnv(1f, carousel));
    }

    public IEnumerator<object?> showEnv(float time, CreateProfile enviromentSliderScript)
    {
        yield return new WaitForSeconds(time);
        enviromentSliderScript.Enabled = true;
    }

    public void onEnviromentSelected(SliderModel item)
    {
        if (item.obj is { } obj && !obj.GameObject.IsDestroyed) gameSaver.EnvirmentPos = item.index;
    }

    // The place is the one the carousel last reported, whichever card's button was pressed.
    private void EnvironmentCardAction()
    {
        gameHelper.showInterstitial();
        hideShowPanelUI("Home,ChooseCharecter");
    }

    /// <summary>Chooses the environment by its catalogue index, given as text (scripts send it); other text changes nothing.</summary>
    public void SelectEnvironment(string index)
    {
        var count = ((List<string>)uiAssets["Enviroments"]).Count;
        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < count)
        {
            gameSaver.EnvirmentPos = i;
            gameHelper.showInterstitial();
        }
        else Engine.Log.Warn($"There is no environment \"{index}\".");
    }
}
