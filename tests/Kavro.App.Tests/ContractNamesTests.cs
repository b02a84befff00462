/*
 * Pins the strings that must match something the compiler cannot check: saved data, media file
 * names, the request protocol, object names, tags and animation states. The Names table feeds
 * Name_IsTheContractsLiteral one pair at a time, so a changed constant fails on its own row. The
 * second test builds the main screen and looks animation names up in the live controllers through
 * State and EventAtEnd, because a constant can keep its value while a controller is built with
 * another.
 */
using Kavro.App.Art;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.MainScreen;
using Kavro.App.Widgets;
using Kavro.Platform.Animation;

namespace Kavro.App.Tests;

/// <summary>
/// The names that stored data, the server and the scenes' animations share with the code, written
/// out as literals: renaming a constant or an operation fails here even where every other test reads
/// the name back through the code itself.
/// </summary>
public sealed class ContractNamesTests
{
    /// <summary>
    /// Each row puts the value read from the code first and the expected literal second. Where the
    /// app and the server declare their own constant for one string, as with X_REQUEST_SIGNATURE,
    /// both get a row against the same literal, so neither side can change alone. Changing a stored
    /// key also means that values saved under the old one are no longer found.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        // Stored preferences and documents.
        { UIManager.CreditKey, "creadit" },
        { GameHelper.FirstOpenKey, "firstOpen" },
        { GameSaver.RosterKey, "savedDataA" },
        { GameSaver.SettingsKey, "GameSetting" },
        { GameHelper.ForceUpdateKey, "forceUpdate" },
        { GameHelper.NotificationCountKey, "notificationIdCount" },
        { GameHelper.WatermarkFlagKey, "watermarktext" },
        { GameHelper.WatermarkValueKey, "watermarktextvalue" },
        { GameHelper.Constants.FORCE_SERVER_URL, "FORCE_SERVER_URL" },
        // Media folders and files.
        { Utilty.VideoFolder, "VideoClips" },
        { Utilty.ImageFolder, "imageClips" },
        { Utilty.FaceFolder, "face" },
        { Utilty.LastImageName, "lastImage" },
        { GameHelper.InboxFileName, "nfs.gd" },
        { InstallationId.FileName, "device-id" },
        { DeviceSecret.FileName, "device-secret" },
        // The server protocol.
        { GameHelper.ApiPath, "/raririda/api/index.php" },
        { GameHelper.RequestIdHeader, "X_REQUEST_ID" },
        { RequestSignature.Header, "X_REQUEST_SIGNATURE" },
        { Kavro.Server.Api.Protocol.SignatureHeader, "X_REQUEST_SIGNATURE" },
        { GameHelper.SecretKey, "secret" },
        { Kavro.Server.Api.Protocol.DataSecret, "secret" },
        { GameHelper.NotAuthorisedMessage, "request not authorised" },
        { GameHelper.Constants.FORM_FIELD_DEVICE, "device" },
        { GameHelper.Constants.FORM_FIELD_TYPE, "type" },
        { GameHelper.Constants.FORM_FIELD_CREADIT, "credit" },
        { GameHelper.Constants.FORM_FIELD_CREADIT_TYPE, "cType" },
        { GameHelper.Constants.USER_REGISTER, "SetUser" },
        { GameHelper.Constants.ADD_REMOVE_CREDIT, "AddRemoveCredit" },
        { GameHelper.Constants.USER_SET_WATERMARK, "SetWatermark" },
        { GameHelper.AddCharacterType, "addCh" },
        { GameHelper.SaveCharacterType, "saveCh" },
        { GameHelper.WatermarkType, "watermark" },
        // The push topic, as the app listens to it and as the server serves it.
        { GameHelper.PushTopic, "/topics/KAVRO" },
        { PushService.StreamPath + GameHelper.PushTopic, "/kavro/push/topics/KAVRO" },
        { Kavro.Server.Push.PushStream.Path, "/kavro/push/topics/KAVRO" },
        { PushService.ReadyEvent, "ready" },
        { Kavro.Server.Push.PushStream.ReadyEvent, "ready" },
        { GameHelper.NotiItemTemplate, "UI/firstScreen/NotiItem" },
        // Scene objects, tags, animator states and the operations animation events call.
        { GameSaver.Tag, "GameSaver" },
        { UIManager.ObjectName, "UIManager" },
        { UIManager.NoPanel, "None" },
        { UIManager.HideState, "hideScreenAnim" },
        { UIManager.ShowState, "ScreenAnim" },
        { UIManager.StoreState, "StoreAnim" },
        { UIManager.PopupHideState, "hidPopUp" },
        { UIManager.GreetState, "hi" },
        { BodyAnimations.Hi, "hi" },
        { PopupDialogScript.CloseState, "closePopup" },
        { nameof(UIPanel.hidePanle), "hidePanle" },
        { nameof(PopupDialogScript.onClosePupup), "onClosePupup" },
        { UIManager.AddedCharacterName, "CHR3" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Name_IsTheContractsLiteral(string inCode, string literal) => Assert.Equal(literal, inCode);

    [Fact]
    public void BuiltScreen_AnimationsUseTheLiteralStates_AndCallOperationsThatExist()
    {
        using var screen = new MainScreenHost();
        var home = screen.Panel("Home").GetComponent<Animator>()!.Controller!;
        var popup = screen.Ui.creaditPupup.GetComponent<Animator>()!.Controller!;
        var characterPopup = screen.Ui.popupWindow.GameObject;

        // The literal is used on both sides here, not the constant, so the controller itself is
        // checked: a missing state, a clip without events or a differently named last event all
        // fail this comparison.
        Assert.Equal("hidePanle", EventAtEnd(home, "hideScreenAnim"));
        Assert.NotNull(State(home, "ScreenAnim"));
        Assert.NotNull(State(screen.Panel("Store").GetComponent<Animator>()!.Controller!, "StoreAnim"));
        Assert.Equal("onClosePupup", EventAtEnd(popup, "closePopup"));
        Assert.Equal("onClosePupup", EventAtEnd(characterPopup.GetComponent<Animator>()!.Controller!, "hidPopUp"));
        Assert.NotNull(State(BodyAnimations.Controller, "hi"));
        // Animation events name their operation by string, so the methods are looked up by
        // reflection. GetMethod with only a name finds public methods, so hiding or renaming one
        // gives null and fails here.
        Assert.NotNull(typeof(UIPanel).GetMethod("hidePanle"));
        Assert.NotNull(typeof(PopupDialogScript).GetMethod("onClosePupup"));
    }

    /// <summary>
    /// Searches the layers in order and returns the first state of that name, or null when no layer
    /// has it.
    /// </summary>
    private static AnimatorState? State(AnimatorController controller, string name) =>
        controller.Layers.Select(l => l.FindState(name)).FirstOrDefault(s => s != null);

    /// <summary>
    /// The list pattern matches only a non-empty event list and takes its last entry in list order.
    /// A missing state, a motion that is not an AnimationClip and an empty list all give null,
    /// which then fails the caller's Assert.Equal.
    /// </summary>
    private static string? EventAtEnd(AnimatorController controller, string state) =>
        (State(controller, state)?.Motion as AnimationClip)?.Events is [.., var last] ? last.FunctionName : null;
}
