namespace Kavro.Server.Api;

/// <summary>The form protocol's vocabulary as the application sends it.</summary>
public static class Protocol
{
    public const string Path = "/raririda/api/index.php";
    public const string RequestIdHeader = "X_REQUEST_ID";
    /// <summary>Carried by every request of a device that holds a secret: "UNIXMS.HMAC".</summary>
    public const string SignatureHeader = "X_REQUEST_SIGNATURE";
    /// <summary>The key in the data of the one "SetUser" reply that issues a device its secret.</summary>
    public const string DataSecret = "secret";

    public const string FieldDevice = "device";
    public const string FieldType = "type";
    public const string FieldVersion = "version";
    public const string FieldCredit = "credit";
    public const string FieldCreditType = "cType";
    public const string FieldWatermark = "watermark";
    /// <summary>Optional on "AddRemoveCredit": the client's token for one change, the same on every retry of it.</summary>
    public const string FieldRequestKey = "requestKey";
    /// <summary>On "GetAdvert": which advert slot asks, "rewardedVideo", "rewardedvideowheel" or "InterstitialAd".</summary>
    public const string FieldPlacement = "placement";
    /// <summary>Optional on an addition: the ticket of the advert that pays it.</summary>
    public const string FieldAdTicket = "adTicket";

    public const string TypeSetUser = "SetUser";
    public const string TypeAddRemoveCredit = "AddRemoveCredit";
    public const string TypeSetWatermark = "SetWatermark";
    public const string TypeGetAdvert = "GetAdvert";

    /// <summary>Where an advert's video is fetched, followed by its id and ".mp4".</summary>
    public const string AdvertVideoPath = "/kavro/adverts/";

    public const string CreditAdd = "1";
    public const string CreditRemove = "0";

    public const string StatusSuccess = "success";
    public const string StatusError = "error";
}
