using Kavro.Platform.SceneGraph;

namespace Kavro.App.Backend;

/// <summary>Shows <see cref="freeBtn"/> (the "no video ready" cover) exactly while the watched advert is not loaded.</summary>
public sealed class AdsReady : Component
{
    public GameObject freeBtn = null!;
    public GameHelper gameHelper = null!;
    public bool isWheel;

    protected override void Update()
    {
        var loaded = isWheel ? gameHelper.isAdsWheelVideoLoaded() : gameHelper.isAdsVideoLoaded();
        if (freeBtn.ActiveSelf == loaded) freeBtn.SetActive(!loaded);
    }
}
