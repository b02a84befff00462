using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// The main screen's backend component: the server client, device registration and the credits
/// ledger, with the busy overlay and the dialogs they show. A fresh one comes with every main
/// screen; the static fields carry what must outlive it.
/// </summary>
public partial class GameHelper : Component
{
    public const string ApiPath = "/raririda/api/index.php";

    /// <summary>The live component.</summary>
    public static GameHelper? instance;

    /// <summary>The default API entry point; <see cref="getApiUrl"/> prefers the override preference.</summary>
    public static string basePath = ApiPath;

    /// <summary>Working copy of the balance while a change is in flight.</summary>
    public static int MainCredits;

    /// <summary>Set by the shooting scene: open the Store, or the gallery, when the main screen starts.</summary>
    public static bool isStoreEnabled;
    public static bool isGalleryEnabled;

    public GameObject Loader = null!;
    public GameObject internetCheckDialogFirst = null!;
    public GameObject internetCheckDialog = null!;
    public GameObject congDialog = null!;
    public Text congDialogTxt = null!;
    public Text? creditsTxt;
    public Text? creditsTxt2;
    public GameObject awardRetryDialog = null!;
    public GameObject awardSuccessDialog = null!;
    public Text awardSuccessText = null!;
    public GameSaver gameSaver = null!;
    public UIManager uiManager = null!;

    private DeviceFacts Device => Engine.Services.Get<DeviceFacts>();

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        basePath = defaultApiUrl(Engine);
        gameSaver = FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        Engine.Log.DebugEnabled = false;
    }

    /// <summary>First frame: remote settings, then the inbox, push messages and the promotion banner, then adverts.</summary>
    protected override void Start()
    {
        HandleRemoteUpdate();
        initGame();
        initAds();
    }

    /// <summary>The inbox and push messages, then the promotion banner's click.</summary>
    public void initGame()
    {
        initNotifications();
        initPromotionBanner();
    }

    /// <summary>Push messages stop with this main screen; the next one listens anew.</summary>
    protected override void OnDestroy() => stopNotifications();

    /// <summary>Shows a dialog; one that is still closing opens afresh.</summary>
    private static void Show(GameObject dialog)
    {
        if (dialog.ActiveSelf) dialog.SetActive(false);
        dialog.SetActive(true);
    }

    /// <summary>Closes a dialog with its closing animation, or at once when it has none.</summary>
    private static void Hide(GameObject dialog)
    {
        if (dialog.GetComponent<PopupDialogScript>() is { } popup && dialog.ActiveInHierarchy) popup.hidePopup();
        else dialog.SetActive(false);
    }
}
