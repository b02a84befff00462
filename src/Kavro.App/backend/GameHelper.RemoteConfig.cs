using Kavro.Platform.SceneGraph;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string RemoteSettingsPath = RemoteConfig.SettingsPath;
    public const string RemoteBaseApi = RemoteConfig.BaseApi;
    public const string RemoteServerError = RemoteConfig.ServerError;
    public const string RemoteForceUpdate = RemoteConfig.ForceUpdate;
    public const string RemoteAdsUrl = RemoteConfig.AdsUrl;
    public const string BaseApiCopyKey = RemoteConfig.BaseApiCopyKey;
    public const string ServerErrorCopyKey = RemoteConfig.ServerErrorCopyKey;
    public const string ForceUpdateCopyKey = RemoteConfig.ForceUpdateCopyKey;
    public const string AdsUrlCopyKey = RemoteConfig.AdsUrlCopyKey;
    public const string NoPromotion = RemoteConfig.NoPromotion;

    public GameObject ServerErrorDialog = null!;
    public GameObject appUpdater = null!;
    public GameObject forceUpdateDialog = null!;

    private UpdateCheck? updates;
    private RemoteConfig? remote;
    private UpdateCheck Updates => updates ??= new(Engine, uiManager, appUpdater, forceUpdateDialog);
    private RemoteConfig Remote => remote ??= new(Engine, ServerErrorDialog, Updates, getAdsData);

    /// <summary>Applies the remote settings the start-up scene copied, now or, on a run's first opening, once they are in.</summary>
    private void HandleRemoteUpdate() => Remote.Handle();

    /// <summary>Compares the newest version with the program's own and shows the update dialog it calls for.</summary>
    private void checkNewUpdate(string? version, bool isForce) => Updates.Check(version, isForce);

    /// <summary>The forced dialog's second control: the gallery, and the dialog again when the user leaves it.</summary>
    public void OpenGalleryPastUpdate() => Updates.OpenGallery();
}
