using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// The main screen's backend component. Each of its parts forwards to the class of its feature:
/// the server client, device registration, the credits ledger, adverts, the inbox, remote
/// settings, the watermark and cross-promotion. A fresh one comes with every main screen; the
/// static fields carry what must outlive it. A feature that keeps state is made once, on first use
/// (the main screen hands over its scene objects after creating the component); the others are
/// made for each call from the objects in place then.
/// </summary>
public partial class GameHelper : Component
{
    /// <summary>The live component.</summary>
    public static GameHelper? instance;

    /// <summary>Set by the shooting scene: open the Store, or the gallery, when the main screen starts.</summary>
    public static bool isStoreEnabled;
    public static bool isGalleryEnabled;

    public GameObject Loader = null!;
    public GameObject internetCheckDialogFirst = null!;
    public GameObject internetCheckDialog = null!;
    public GameObject congDialog = null!;
    public Text congDialogTxt = null!;
    public GameSaver gameSaver = null!;
    /// <summary>The main uiManager, as the backend reaches it.</summary>
    public IMainScreen uiManager = null!;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        basePath = ServerClient.DefaultApiUrl(Engine);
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

    protected override void Update()
    {
        Remote.Follow();
        Updates.Follow();
    }

    /// <summary>Push messages stop with this main screen; the next one listens anew.</summary>
    protected override void OnDestroy() => Inbox.Dispose();
}
