/*
 * Supplies the fixed strings and numbers from which GameHelper builds a credit change: creditCost
 * picks a price, AddOrRemoveMoney tests it against the stored balance, and startCreditsReq sends
 * it as form text under these field names.
 */
namespace Kavro.App.Backend;

public partial class GameHelper
{
    /// <summary>The whole vocabulary of the server protocol: form fields, request types and credit amounts.</summary>
    public static class Constants
    {
        public const string FORM_FIELD_DEVICE = "device";
        public const string FORM_FIELD_TYPE = "type";
        public const string FORM_FIELD_VERSION = "version";
        public const string FORM_FIELD_CREADIT = "credit";
        /// <summary>
        /// Carries the direction, since the credit field holds only the amount: paying for "addCh"
        /// sends credit=10 with cType=0.
        /// </summary>
        public const string FORM_FIELD_CREADIT_TYPE = "cType";
        public const string FORM_FIELD_WATERMARK = "watermark";
        public const string FORM_FIELD_PLACEMENT = "placement";
        /// <summary>
        /// Left out of a credit change's form when there is no ticket, not sent empty.
        /// </summary>
        public const string FORM_FIELD_AD_TICKET = "adTicket";
        public const string FORM_FIELD_NOTIFICATION_ID = "noti_id";
        /// <summary>A credit change's own token, sent again with each retry of that change.</summary>
        public const string FORM_FIELD_REQUEST_KEY = "requestKey";

        public const string USER_REGISTER = "SetUser";
        public const string ADD_REMOVE_CREDIT = "AddRemoveCredit";
        public const string USER_SET_WATERMARK = "SetWatermark";
        public const string USER_GET_ADVERT = "GetAdvert";
        public const string REGISTER_CREDIT = "SetCredit";
        public const string USER_SET_NOTIFICATION = "setNotification";
        public const string USER_GET_NOTIFICATION = "getNotification";
        public const string MAP_NOTIFICATION = "MapNotification";
        public const string USER_GET_WATERMARK = "GetWatermark";
        public const string USER_VERSION = "GetVersion";

        public const string SERVER_ID = "SERVER_ID";
        public const string FORCE_SERVER_URL = "FORCE_SERVER_URL";

        public const int MONEY_TYPE_ADD = 1;
        /// <summary>
        /// AddOrRemoveMoney tests for this value alone, so any other type counts as an addition.
        /// </summary>
        public const int MONEY_TYPE_REMOVE = 0;
        public const int MONEY_REMOVE_WATERMARK = 50;
        public const int MONEY_REMOVE_ADD_PERSON = 10;
        /// <summary>
        /// Price of "saveCh": a balance of 5 passes and drops to 0, while 4 stops before any
        /// request.
        /// </summary>
        public const int MONEY_REMOVE_COSTOMIZE_PERSON = 5;
        public const int MONEY_REMOVE_SAVE_VIDEO = 5;
        public const int MONEY_ADD_ADS_MONEY = 3;
    }
}
