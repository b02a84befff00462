/*
 * Tests a web request from the wait before sending, through the address, form, request id and
 * signature, to what the callback receives. Post starts GameHelper.doWebRequest as an engine task
 * and replies collects the results, which arrive while the test pumps the app. GameHelper.basePath
 * is static, so each test that posts sets it first. Most also set FirstOpenKey to 1, which skips
 * the wait for a first registration.
 */
using System.Text.Json.Nodes;
using Kavro.App.Backend;
using Kavro.Platform.Net;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

public sealed class ServerClientTests : IDisposable
{
    private const string Success = """{"status":"success","data":{"credits":20}}""";
    private readonly BackendScreen app = new(null);
    /// <summary>
    /// A null entry stands for a request that failed; a refusal by the server is an ordinary entry.
    /// </summary>
    private readonly List<JsonNode?> replies = [];

    /// <summary>
    /// Uses the same device name as the Device constant; the test against the real server
    /// initialises it again for its own device.
    /// </summary>
    public ServerClientTests() => AESCripto.InitializeNew("client-test-device", null);

    public void Dispose() => app.Dispose();

    private EncryptedPrefStore Prefs => app.Prefs;

    /// <summary>
    /// The order of the fields matters, because the body is sent, and signed, in that order.
    /// </summary>
    private void Post(params (string Name, string Value)[] fields) =>
        app.Engine.Tasks.Start(GameHelper.doWebRequest(app.Engine, replies.Add,
            [.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))]));

    [Fact]
    public void Post_BeforeTheFirstRegistration_WaitsTwoSecondsOfGameTime()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Post(("type", "SetUser"));

        // Stops just short of the two seconds, where nothing may have been sent yet.
        Assert.True(app.Pump(() => app.Engine.Time.Time >= 1.9f));
        Assert.Equal(0, app.Engine.Services.Get<HttpService>().Sent);
        Assert.True(app.Pump(() => replies.Count == 1));
        Assert.Equal(1, app.Engine.Services.Get<HttpService>().Sent);
        Assert.InRange(app.Engine.Time.Time, ServerClient.FirstOpenWaitSeconds, 10f);
    }

    [Fact]
    public void Post_AfterTheFirstRegistration_StartsAtOnce()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        Post(("type", "SetUser"));

        // Waits without pumping, because a pump would move the game time that the next line
        // expects to be still 0.
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, 5000));
        Assert.Equal(0f, app.Engine.Time.Time);
    }

    /// <summary>
    /// The override is set one second into the two-second wait and still decides where the request
    /// goes, so the address must be read after the wait and not when Post is called.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Post_TakesTheAddressAfterTheWait_TheOverrideWhenSet(bool overrideDuringWait)
    {
        using var defaultServer = new CannedServer(Success);
        using var overrideServer = new CannedServer(Success);
        GameHelper.basePath = defaultServer.Url;
        Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, "");
        Post(("type", "SetUser"));
        app.Host.Advance(1f);
        if (overrideDuringWait) Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, overrideServer.Url);

        Assert.True(app.Pump(() => replies.Count == 1));
        // Exactly one of the two servers gets the request.
        Assert.Equal(overrideDuringWait ? 1 : 0, overrideServer.Requests.Count);
        Assert.Equal(overrideDuringWait ? 0 : 1, defaultServer.Requests.Count);
    }

    [Fact]
    public void Post_SendsTheFormInOrder_WithALengthAndARequestId()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        Post(("device", "d 1"), ("credit", "10"), ("cType", "0"), ("type", "AddRemoveCredit"));

        Assert.True(app.Pump(() => replies.Count == 1));
        Assert.True(server.Requests.TryPeek(out var sent));
        Assert.Equal("POST", sent!.Method);
        Assert.Equal("device=d+1&credit=10&cType=0&type=AddRemoveCredit", sent.Body);
        // The body is plain ASCII, so its length in characters equals its length in bytes.
        Assert.Equal(sent.Body.Length, sent.ContentLength);
        Assert.Null(sent.TransferEncoding);
        Assert.Equal(64, sent.RequestId!.Length);
        Assert.Equal(20, ServerReply.Int(replies[0]![ServerReply.DataKey], "credits"));
    }

    private const string Secret = "4f251fdbd677321da140b3de0dca5d12a6aeb72fa44924e1803d9c6f4ea206ca";
    private const string Device = "client-test-device";

    private DeviceSecret Kept => app.Engine.Services.Get<DeviceSecret>();

    /// <summary>
    /// Sends the same form twice, before and after a secret is kept, so only the secret can account
    /// for the signature. The first reply is awaited before the second post, which fixes the order
    /// of the recorded requests.
    /// </summary>
    [Fact]
    public void Post_OfADeviceWithASecret_IsSignedOverItsBodyForTheTimeOfItsRequestId_AndWithoutOneIsNot()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        Post(("device", Device), ("watermark", "100% fun & more\nline=2 it's ~ok"), ("type", "SetWatermark"));
        Assert.True(app.Pump(() => replies.Count == 1));

        Kept.Keep(Secret);
        Post(("device", Device), ("watermark", "100% fun & more\nline=2 it's ~ok"), ("type", "SetWatermark"));
        Assert.True(app.Pump(() => replies.Count == 2));

        var sent = server.Requests.ToArray();
        Assert.Empty(sent[0].Signatures);
        SignatureCheck.AssertSigned(sent[1], Secret);
    }

    /// <summary>
    /// The secret arrives halfway through the wait, so the signature has to be made when the
    /// request is sent and not when it is queued.
    /// </summary>
    [Fact]
    public void Post_WaitingForTheFirstRegistration_IsSignedWithTheSecretKeptDuringTheWait()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Post(("device", Device), ("version", "1.5"), ("type", "SetUser"));
        app.Host.Advance(1f);
        Kept.Keep(Secret);

        Assert.True(app.Pump(() => replies.Count == 1));
        Assert.True(server.Requests.TryPeek(out var sent));
        SignatureCheck.AssertSigned(sent!, Secret);
    }

    /// <summary>
    /// Only a SetUser request with a success status may store the secret. Another request type, or
    /// an error, leaves the device without one even though the reply carries it.
    /// </summary>
    [Theory]
    [InlineData("SetUser", "success", true)]
    [InlineData("SetUser", "error", false)]
    [InlineData("AddRemoveCredit", "success", false)]
    public void Reply_CarryingASecret_IsKeptOnlyFromASuccessfulRegistration_BeforeItsHandlerRuns_AndNeverReachesIt(
        string type, string status, bool kept)
    {
        using var server = new CannedServer($$$"""{"status":"{{{status}}}","data":{"credits":20,"secret":"{{{Secret}}}"}}""");
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        bool? heldInHandler = null;
        app.Engine.Tasks.Start(GameHelper.doWebRequest(app.Engine, reply =>
        {
            // Looked up inside the handler: the secret must be held and its file written before
            // the handler runs, so that a handler which posts again is already able to sign.
            heldInHandler = Kept.IsHeld && File.Exists(Path.Combine(app.DataFolder, DeviceSecret.FileName));
            replies.Add(reply);
        }, [new("device", Device), new("type", type)]));
        Assert.True(app.Pump(() => replies.Count == 1));

        Assert.Equal(kept, heldInHandler);
        // A kept secret is taken out of the reply before it is handed on; in the other rows the
        // reply still contains it.
        Assert.Equal(kept, !replies[0]!.ToJsonString().Contains(Secret, StringComparison.Ordinal));
        // A later request shows the effect: it is signed only if the secret was kept.
        Post(("device", Device), ("type", "AddRemoveCredit"));
        Assert.True(app.Pump(() => replies.Count == 2));
        var signed = server.Requests.ToArray()[1];
        if (kept) SignatureCheck.AssertSigned(signed, Secret);
        else Assert.Empty(signed.Signatures);
    }

    [Fact]
    public async Task Post_ToTheKavroServer_IsAccepted()
    {
        await using var server = await RealServer.StartAsync();
        GameHelper.basePath = server.BaseUrl + GameHelper.ApiPath;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        AESCripto.InitializeNew("client-real-device", null);
        Post(("device", "client-real-device"), ("version", "1.5"), ("type", "SetUser"));

        Assert.True(app.Pump(() => replies.Count == 1));
        Assert.True(ServerReply.IsSuccess(replies[0]), replies[0]?.ToJsonString());
        Assert.Equal(20, await server.BalanceAsync("client-real-device"));
    }

    /// <summary>
    /// A refusal is an answer, not a failure: the callback gets the parsed object with its status,
    /// where a failed request would give null.
    /// </summary>
    [Fact]
    public void Post_Refusal_ReachesTheCallbackAsAParsedReply()
    {
        using var server = new CannedServer("""{"status":"error","message":"not enough credits"}""");
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        Post(("type", "AddRemoveCredit"));

        Assert.True(app.Pump(() => replies.Count == 1));
        Assert.Equal("error", ServerReply.Text(replies[0], ServerReply.StatusKey));
    }

    public enum Failure { ServerError, NotJson, Refused, NoAddress, NeverAnswers, CutShort }

    /// <summary>
    /// Different failures end the same way, with one null. A 500 counts as a failure even with a
    /// JSON body, Refused uses a port where nothing listens, NoAddress is a path without a host,
    /// and CutShort announces 100 bytes but holds only 10.
    /// </summary>
    [Theory]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.NotJson)]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.NoAddress)]
    [InlineData(Failure.NeverAnswers)]
    [InlineData(Failure.CutShort)]
    public void Post_Failure_ReachesTheCallbackOnceAsNull(Failure failure)
    {
        using var errorServer = new CannedServer("""{"status":"error","message":"server error"}""", 500);
        using var htmlServer = new CannedServer("<html>maintenance</html>");
        using var silent = new SilentServer();
        using var cutShort = new SilentServer("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"status\":");
        // Shortened so that the server that never answers is given up on while the test is still
        // pumping.
        app.Engine.Services.Get<Settings>().Set(ServerClient.TimeoutSetting, "1");
        GameHelper.basePath = failure switch
        {
            Failure.ServerError => errorServer.Url,
            Failure.NotJson => htmlServer.Url,
            Failure.Refused => $"http://127.0.0.1:{CannedServer.FreePort()}{GameHelper.ApiPath}",
            Failure.NoAddress => GameHelper.ApiPath,
            Failure.CutShort => cutShort.Url,
            _ => silent.Url,
        };
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        Post(("type", "SetUser"));

        Assert.True(app.Pump(() => replies.Count > 0));
        // Runs on after the first reply, so that a second call of the callback would be caught.
        app.PumpFor(0.3);
        Assert.Equal([null], replies);
    }

    /// <summary>
    /// The failure happens before anything is sent, so Sent stays 0, yet the callback must still
    /// hear of it; otherwise its caller would wait without end.
    /// </summary>
    [Fact]
    public void Post_RequestIdCannotBeMade_ReachesTheCallbackOnceAsNull()
    {
        using var server = new CannedServer(Success);
        GameHelper.basePath = server.Url;
        Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        // These settings are static and would reach other tests, so the finally block loads the
        // usual ones again.
        AESCripto.UseSettings(new Settings(new Dictionary<string, string> { ["Request.IV"] = "too short" }));
        try
        {
            Post(("type", "SetUser"));
            Assert.True(app.Pump(() => replies.Count > 0, seconds: 2));
        }
        finally { AESCripto.UseSettings(Settings.Load(null)); }

        app.PumpFor(0.3);
        Assert.Equal([null], replies);
        Assert.Equal(0, app.Engine.Services.Get<HttpService>().Sent);
    }

    /// <summary>
    /// Unlike a post, a get does not parse the body or look at the status: the 404 page arrives as
    /// one JSON string holding the raw text.
    /// </summary>
    [Fact]
    public void Get_GivesTheBodyAsAJsonString_WhateverTheStatus_AndNullWithoutAServer()
    {
        using var server = new CannedServer("""[{"img":"a.png","path":"x"}]""", 404);
        app.Engine.Tasks.Start(GameHelper.doGetRequest(app.Engine, replies.Add, server.Url));
        app.Engine.Tasks.Start(GameHelper.doGetRequest(app.Engine, replies.Add, $"http://127.0.0.1:{CannedServer.FreePort()}/list"));

        Assert.True(app.Pump(() => replies.Count == 2));
        // The two requests may finish in either order, so the reply is picked by not being null
        // and not by its position.
        var body = Assert.Single(replies, r => r != null)!;
        Assert.Equal("""[{"img":"a.png","path":"x"}]""", body.GetValue<string>());
    }
}
