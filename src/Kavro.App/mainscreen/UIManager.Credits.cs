using Kavro.App.Backend;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The paid actions of the main screen and the Store's sub-panels.</summary>
public partial class UIManager
{
    public const string CreditTypePath = CreditPopups.CreditTypePath;

    private CreditPopups creditPopups = null!;

    public Text creditsValText = null!;
    public GameObject charactorWarmDialog = null!;
    public GameHelper gameHelper = null!;

    /// <summary>The pay control of "watermark", "addCh", "saveCh" and "saveVideo" (an interrupted recording).</summary>
    public void creditShow(string type) => creditPopups.Ask(type);

    public void showCreditsPopup(int val, bool show) => creditPopups.ShowPrice(val, show);

    /// <summary>A Store tab shows or hides its sub-panel, named after the tab with "Panel" appended.</summary>
    public void storePanelSetup(bool isOn, string panelName) => storeObj.Find(panelName)?.SetActive(isOn);

    /// <summary>Opens the reward wheel over the Store.</summary>
    public void openWheel() => storeObj.Find("Wheel")!.SetActive(true);
}
