using Kavro.App.Data;
using Kavro.Platform.Cameras;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The shooting scene's director: it keeps the chosen environment, puts the chosen characters on
/// their spawn points, builds the character strip and the panels, decides which character is active,
/// hands the joysticks to it on every physics step, sets day or night, plays the opening tour and
/// takes the user home. It never writes the save store.
/// </summary>
public partial class GameManagerHelper : Component
{
    public const string ObjectName = "GameManagerHelper";

    public static GameManagerHelper? instace;

    public List<string> countingStr = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];
    public GameObject? mCharectors;
    public MainCharector? mainCharector;
    public GameObject? Envirments;
    public GameObject? currentEnvirment;
    public GameObject? activeCh;
    public GameObject? UIPanelIcons;
    public GameObject? UIPanleLayout;
    public GameObject? UI3DPanleLayout;
    public GameObject? HeadPhoneUI;
    public Button? HeadPhoneUIBtn;
    public Button? MuteMobileBtn;
    public GameObject? videoPlayer;
    public GameObject? Loader;
    public GameObject? internetDialog;
    public GameObject? uiCharecters;
    public Toggle? recorderBtn;
    public Toggle? PickDropBtn;
    public Toggle? CarEnterExitBtn;
    public Toggle? ShitUpBtn;
    public Toggle? doorOpenCloseBtn;
    public Slider? zoomController;
    public Button? pauseResumeBtn;
    public Button? homeBtn;
    public Joystick? joystick;
    public Joystick? joystickPos;
    public Text? watermarkText;
    public GameObject? waterMarkIcon;
    public GameObject? sunLight;
    public Transform? shitObj;
    public Transform? pickObj;
    public Transform? doorObj;
    public TargetGroup? targetGroup;
    public GameObject? targetCam;
    public bool isCharecterSetup;
    public Dictionary<string, object>? uiAssets;
    public GameObject? soundPanel;
    public List<Color> SoundsColors =
    [
        Color.FromBytes(244, 67, 54), Color.FromBytes(233, 30, 99), Color.FromBytes(156, 39, 176), Color.FromBytes(103, 58, 183),
        Color.FromBytes(63, 81, 181), Color.FromBytes(33, 150, 243), Color.FromBytes(0, 150, 136),
    ];
    public GameSaver? gameSaver;
    public List<CharectorObj>? finalCharectorsNew;

    public GameManagerHelper()
    {
        Lineup = new CharacterLineup(this);
        Panels = new ScenePanels(this);
        Interactions = new SceneInteractions(this);
        Car = new CarButton(this);
        Sound = new SceneSound(this);
        Microphone = new MicrophoneFeed(this);
        Recording = new SceneRecorder(this);
        PaidSave = new PaidSave(this);
    }

    /// <summary>Creation: the save store reloaded, the panel toggles wired, the catalogue loaded.</summary>
    protected override void Awake()
    {
        instace = this;
        gameSaver = FindWithTag(GameSaver.Tag)?.GetComponent<GameSaver>();
        gameSaver?.Load();
        Panels.WireToggles();
        Interactions.Wire();
        MuteMobileBtn?.onClick.AddListener(muteOrOk);
        soundPanel = UIPanleLayout?.Find(SoundContent);
        uiAssets = CharectorAsset.loadUIAssets();
    }

    protected override void Start() => StartCoroutine(FirstFrame());

    protected override void OnDestroy()
    {
        stopMicrophone();
        if (instace == this) instace = null;
    }

    /// <summary>The first-frame routine, one step a frame so the scene shows while it builds.</summary>
    private IEnumerator<object?> FirstFrame()
    {
        setupSettings();
        Watermark.Show(gameSaver?.WaterMark, watermarkText, waterMarkIcon, Engine.Services.Find<FontLibrary>());
        yield return null;
        currentEnvirment = EnvironmentChoice.Keep(Envirments, gameSaver?.EnvirmentPos ?? 0) ?? currentEnvirment;
        Car.CheckCars();
        Props.Check(currentEnvirment);
        yield return null;
        Lineup.Place();
        yield return null;
        Panels.BuildSoundTiles();
        Panels.WireExpressionAndAnimationToggles();
        yield return null;
        if (!isCharecterSetup) setupCharectors();
        showKeysLegendOnce();
        if (!Utilty.checkInternetConnection()) nonSecurePopup();
        startMicrophone();
    }

    /// <summary>The chosen records: the line-up as the main screen left it, taken once.</summary>
    public List<CharectorObj> getSavedCharactors() => finalCharectorsNew ??= gameSaver?.getFinalCharectors() ?? [];
}
