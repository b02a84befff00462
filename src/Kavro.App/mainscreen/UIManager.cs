using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// Director of the main screen: brings the screen up, switches its full-screen panels with their
/// show and hide animations, opens the shooting scene and owns the small popups and the outward
/// links. The roster, the editor and the screen's other features keep their state and logic in classes
/// of their own; the partial files of this class name their operations and forward to them.
/// </summary>
public partial class UIManager : Component
{
    public const string ObjectName = "UIManager";
    public const string PlayerTag = BodyView.PlayerTag;
    public const string CreditKey = CreditBalance.Key;
    public const int ShootingCost = 5;
    public const string ShootingSceneName = "ShootingScene";
    public const string VersionTag = "cue71ub5";
    public const string ShareApplicationText = "Make an animated and funny videos from KAVRO App.\nDownload NOW\n";
    public const string NoPanel = "None";
    public const string StorePanel = "Store";
    public const string CustomizePanel = "CustomizeCharecter";
    public const string HideState = "hideScreenAnim";
    public const string ShowState = "ScreenAnim";
    public const string StoreState = "StoreAnim";
    private const string StoreMenusPath = "ScreenHeading/Menus";

    private Dictionary<string, object> uiAssets = [];
    private GameObject[]? players;
    private string[] PanleNames = [];

    public GameObject mainCanvas = null!;
    public GameObject topCharecters = null!;
    public GameObject bottomCharecters = null!;
    public GameObject shootingBtn = null!;
    public GameObject colorPickerObj = null!;
    public GameObject ChAssets = null!;
    public GameObject mainCharecterObject = null!;
    public RectTransform popupWindow = null!;
    public GameObject creaditPupup = null!;
    public GameObject NoInterNetPopup = null!;
    public GameObject SaveSettingPopup = null!;
    public GameObject creditReqirePopup = null!;
    public GameObject loaderUI = null!;
    public GameObject storeObj = null!;
    public InputField waterMarkInput = null!;
    public GameObject galleryObj = null!;
    public GameObject settings = null!;
    public Text appIdtxt = null!;
    public GameObject androidUnsupportedDialog = null!;
    public SharePanel sharePanel = null!;
    public AddressDialog addressDialog = null!;
    public GameSaver gameSaver = null!;

    private AppLinks Links => Engine.Services.Get<AppLinks>();

    protected override void Awake()
    {
        gameSaver = FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        var device = Engine.Services.Get<DeviceFacts>();
        AESCripto.InitializeNew(device.DeviceUniqueIdentifier, null);
        uiAssets = CharectorAsset.loadUIAssets();
        createFeatures();
        wirePopups();
        gameSaver.finalCharectorsIds = [];
        gameSaver.Load();
        appIdtxt.text = "V" + device.Version + device.DeviceUniqueIdentifier + VersionTag;
        dataSafety.Start(gameHelper.startFirstReqest);
    }

    /// <summary>The screen's features, each over the objects of the layout it works on.</summary>
    private void createFeatures()
    {
        colorPicker = colorPickerObj.Find(PickerPath)!.GetComponent<ColorPicker>()!;
        roster = new CharacterRoster(gameSaver, (List<string>)uiAssets["Assets"], bottomCharecters, topCharecters, shootingBtn,
            mainCharecterObject, popupWindow);
        facePanel = new FacePanel(faceCapture);
        editor = new CustomizeEditor(gameSaver, ChAssets, colorPickerObj, colorPicker, facePanel);
        paidTake = new PaidTake(creditShow);
        gallery = new VideoGallery(galleryObj, videoPlayer, sharePanel, messageDialog, notice, paidTake.Ask, this);
        settingsSheet = new SettingsSheet(settings, gameSaver, (List<string>)uiAssets["Languages"]);
        environments = new EnvironmentSelector(Enviroment, gameSaver, (List<string>)uiAssets["Enviroments"], gameHelper.showInterstitial,
            () => hideShowPanelUI("Home,ChooseCharecter"), () => audioManager.PlayOneShot(audioClips[InterfaceSounds.Click]));
        watermark = new WatermarkEditor(gameSaver, waterMarkText, waterMarkInput, colorPickerToggler, watermarkColorPicker);
        creditPopups = new CreditPopups(gameSaver, gameHelper.getCredit, gameHelper.deductCredits, creaditPupup, creditsValText,
            creditReqirePopup, charactorWarmDialog, storeObj, hideShowPanelUI);
        promotion = new BannerRotation(adsContainnerObj, gameHelper);
        dataSafety = new DataSafety(Engine, messageDialog, loaderUI);
    }

    protected override void Start()
    {
        initUI();
        gameHelper.refreshCeaditsUI();
        checkInterruptedRecordings();
        // The shooting scene asks for the Store or the gallery on its way home; a request is honoured once.
        if (GameHelper.isStoreEnabled) hideShowPanelUI("Home," + StorePanel);
        else if (GameHelper.isGalleryEnabled) hideShowPanelUI("Home,Gallery");
        GameHelper.isStoreEnabled = GameHelper.isGalleryEnabled = false;
    }

    private void initUI()
    {
        if (gameSaver.charectors.Count == 0) setupNewCharectors();
        loadAllCharectersToUI();
        setupAssetsUI(uiAssets);
        setupGallery();
        setupEnviroment();
        loadSettings();
    }

    private void wirePopups()
    {
        OnClick(colorPickerObj, "Holder/CloseBtn", () => colorPickerObj.SetActive(false));
        OnClick(popupWindow.GameObject, "Yes", resetUIPanel);
        OnClick(popupWindow.GameObject, "No", roster.RemoveFromLineUp);
        creditPopups.Wire();
        interruptedRecording.Wire(() => paidTake.Ask(() => interruptedRecording.Keep(setupGallery, notice, messageDialog)));
        watermark.Wire();
        OnClick(SaveSettingPopup, CancelButtonPath, () => showSaveSettingPopup(false));
        OnClick(SaveSettingPopup, ConfirmButtonPath, () =>
        {
            gameSaver.Save();
            showSaveSettingPopup(false);
        });
        OnClick(NoInterNetPopup, CancelButtonPath, () => showInternetPopup(false, true));
        OnClick(NoInterNetPopup, ConfirmButtonPath, () =>
        {
            if (Utilty.checkInternetConnection()) showInternetPopup(false, false);
        });
    }

    /// <summary>Panel switch: "outgoing,incoming"; the Store opens over the current panel.</summary>
    public void hideShowPanelUI(string inOutPanles)
    {
        PanleNames = inOutPanles.Split(',');
        flushStores();
        if (PanleNames[1] != StorePanel)
        {
            setPopupWindowPosHide();
            Play(Panel(PanleNames[0]), HideState);
            if (PanleNames[0] == CustomizePanel)
            {
                // Leaving the editor without saving drops the edits.
                gameSaver.Load();
                refreshCharectorModel();
            }
            else if (PanleNames[0] == StorePanel)
            {
                // Watermark edits that were not paid for are dropped with the rest.
                gameSaver.Load();
                refreshWatermarkText();
            }
            promotion.BesideStore(false);
            return;
        }

        gameHelper.loadMissingAdverts();
        var found = Engine.Scenes.FindGameObjectsWithTag(PlayerTag);
        if (found.Count > 0)
        {
            players = [.. found];
            foreach (var p in players) p.SetActive(false);
        }
        var store = Panel(StorePanel);
        store.SetActive(true);
        Play(store, StoreState);
        selectFirstStoreTab();
        promotion.BesideStore(true);
    }

    /// <summary>The Store always opens on its first tab, whose handler runs even when it was on already.</summary>
    private void selectFirstStoreTab()
    {
        var menus = storeObj.Find(StoreMenusPath);
        if (menus == null || menus.Transform.ChildCount == 0 || menus.Transform.GetChild(0).GameObject.GetComponent<Toggle>() is not { } first) return;
        first.IsOn = true;
        first.onValueChanged.Invoke(true);
    }

    /// <summary>End of the outgoing panel's hide animation: shows the panel the last switch asked for.</summary>
    public void showPanleUI()
    {
        if (PanleNames[1] != NoPanel)
        {
            var incoming = Panel(PanleNames[1]);
            incoming.SetActive(true);
            Play(incoming, ShowState);
            return;
        }
        foreach (var p in players ?? []) p.SetActive(true);
    }

    public void openVideoShootingScene()
    {
        if (gameHelper.getCredit() < ShootingCost)
        {
            creditPopups.ShowShortfall(ShootingCost, CreditPopups.ShootingType);
            return;
        }
        loaderUI.SetActive(true);
        Engine.Scenes.LoadSceneAsync(ShootingSceneName);
    }

    public void showSaveSettingPopup(bool isShow) => ShowOrClose(SaveSettingPopup, isShow);

    public void showLoader(bool isShow) => ShowOrClose(loaderUI, isShow);

    public void showInternetPopup(bool isShow, bool exit)
    {
        ShowOrClose(NoInterNetPopup, isShow);
        if (!isShow && exit) Engine.Quit();
    }

    /// <summary>Credit-required notice: the missing amount in front of the popup's own message.</summary>
    public void showErrorAnim(int credit) => creditPopups.ShowShortfall(credit);

    /// <summary>The editor goes back to its category list.</summary>
    public void resetUIPanel() => editor.ShowCategories();

    public void reStartApp()
    {
        androidUnsupportedDialog.SetActive(false);
        Engine.Quit();
    }

    public void exitApp() => Engine.Quit();

    /// <summary>The update control of both update dialogs: the project's release page, where a desktop gets a new version.</summary>
    public void appUpdate() => Follow(Links.OpenReleasePage());

    public void openOtherApp(string appPath) => Follow(Links.OpenStorePage(appPath));

    public void watchYoutubeVideo(string id) => Follow(Links.OpenVideo(id));

    public void openYouTubeChannel() => Follow(Links.OpenChannel());

    public void openHelp() => Follow(Links.OpenChannel());

    /// <summary>The share panel with the invitation text and the download link.</summary>
    public void shareApplication() =>
        sharePanel.Show(new ShareItem(ShareApplicationText + Links.DownloadLink, Link: Links.DownloadLink));

    /// <summary>An address nothing on the desktop could open goes to the address dialog, to be copied.</summary>
    private void Follow(LinkOpening? link)
    {
        if (link is { Opened: false }) addressDialog.Show(link.Address);
    }

    private GameObject Panel(string name) =>
        mainCanvas.Find(name) ?? throw new ArgumentException($"\"{name}\" is no panel of the main screen.", nameof(name));
}
