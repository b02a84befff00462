/*
 * Posts malformed, stale, forged, repeated and unreadable requests to one shared server and checks
 * both the reply and the stored account. InitializeAsync first gives each test case a registered
 * device, then the case alters one aspect of a request and sends it. AssertRefused checks the
 * reply, and AssertUntouchedAsync reads the store to show that balance, ledger and watermark are
 * as registration left them. The limits behind the numbers here (20 starting credits, 1000 per
 * change, 10 watermark characters, 600 seconds of freshness) are set in RefusalServer, so changing
 * them there means changing the cases here.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Api;
using Kavro.Server.Auth;

namespace Kavro.Server.Tests;

/// <summary>Requests that must be refused with a JSON message and leave the account untouched.</summary>
public sealed class RefusalTests(RefusalServer shared) : IClassFixture<RefusalServer>, IAsyncLifetime
{
    private readonly TestServer server = shared.Server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own device,
    /// and changes made by one case can't upset the balance another expects on the shared server.
    /// </summary>
    private readonly string device = TestServer.NewDevice();

    // Registered, and its secret confirmed by a signed request, as the program's next opening does.
    public async Task InitializeAsync()
    {
        await server.SetUserAsync(device);
        await server.SetUserAsync(device);
    }

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// A null leaves the field out, while "" sends it empty; both must be refused. 1001 is one
    /// above MaxCreditChange, and the long run of nines overflows a 64-bit integer. "+5" and " 5"
    /// are there because .NET's default integer parsing would take both as 5.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "credit")]
    [InlineData("-5", "1", "credit")]
    [InlineData("+5", "1", "credit")]
    [InlineData(" 5", "1", "credit")]
    [InlineData("1.5", "1", "credit")]
    [InlineData("abc", "1", "credit")]
    [InlineData("1001", "1", "credit")]
    [InlineData("99999999999999999999999", "0", "credit")]
    [InlineData("", "1", "credit")]
    [InlineData(null, "1", "credit")]
    [InlineData("5", "2", "cType")]
    [InlineData("5", "-1", "cType")]
    [InlineData("5", "add", "cType")]
    [InlineData("5", "", "cType")]
    [InlineData("5", null, "cType")]
    public async Task AddRemoveCredit_MalformedAmountOrDirection_RefusedNamingTheField(string? credit, string? cType, string field)
    {
        var fields = new List<(string, string)> { (Protocol.FieldType, Protocol.TypeAddRemoveCredit) };
        if (credit != null) fields.Add((Protocol.FieldCredit, credit));
        if (cType != null) fields.Add((Protocol.FieldCreditType, cType));

        var reply = await server.PostAsync(device, [.. fields]);

        // The field name is matched with its quotation marks, so a message that merely uses the
        // word credit doesn't pass.
        AssertRefused(reply, $"\"{field}\"");
        await AssertUntouchedAsync();
    }

    /// <summary>
    /// The keys are empty, hold a space, a semicolon or non-ASCII letters, or, in the last case,
    /// are plain letters and digits but too long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("key;DROP")]
    [InlineData("ключ")]
    [InlineData("k0123456789012345678901234567890123456789012345678901234567890123")]
    public async Task AddRemoveCredit_MalformedRequestKey_RefusedNamingTheField(string key)
    {
        var reply = await server.CreditAsync(device, "5", Protocol.CreditAdd, key);

        AssertRefused(reply, $"\"{Protocol.FieldRequestKey}\"");
        await AssertUntouchedAsync();
    }

    /// <summary>
    /// Each entry builds its header values when the test runs, because server and device don't
    /// exist when xUnit collects the data. The array's length is the number of headers sent: none,
    /// one or two. 601,000 ms lies one second outside the 600-second window, 48 random bytes are
    /// whole AES blocks, and the two Encrypt entries use the device's own key, so that their
    /// content is what has to be refused.
    /// </summary>
    public static TheoryData<string, Func<TestServer, string, string[]>> BadRequestIds => new()
    {
        { "missing", (_, _) => [] },
        { "empty", (_, _) => [""] },
        { "not Base64", (_, _) => ["not base64 at all!"] },
        { "random bytes", (_, _) => [Convert.ToBase64String(RandomNumberGenerator.GetBytes(48))] },
        { "other device's key", (s, _) => [s.Ids.CreateNow(TestServer.NewDevice())] },
        { "stale time", (s, d) => [s.Ids.Create(d, Now() - 601_000)] },
        { "time too far ahead", (s, d) => [s.Ids.Create(d, Now() + 601_000)] },
        { "not a time hash", (s, d) => [Encrypt(s, d, "0123456789abcdef0123456789abcdef")] },
        { "plain time", (s, d) => [Encrypt(s, d, Now().ToString(CultureInfo.InvariantCulture))] },
        { "two headers", (s, d) => [s.Ids.CreateNow(d), s.Ids.CreateNow(d)] },
    };

    [Theory]
    [MemberData(nameof(BadRequestIds))]
    public async Task AnyRequest_BadRequestId_RefusedWithoutChange(string why, Func<TestServer, string, string[]> header)
    {
        // The registration needs a device the store doesn't know yet; only then does a null
        // balance at the end show that nothing was registered.
        var newDevice = TestServer.NewDevice();
        (string, string)[] credit = [(Protocol.FieldDevice, device), (Protocol.FieldCredit, "5"),
            (Protocol.FieldCreditType, Protocol.CreditAdd), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)];
        (string, string)[] register = [(Protocol.FieldDevice, newDevice), (Protocol.FieldVersion, "1.5"),
            (Protocol.FieldType, Protocol.TypeSetUser)];
        (string, string)[] watermark = [(Protocol.FieldDevice, device), (Protocol.FieldWatermark, "x"),
            (Protocol.FieldType, Protocol.TypeSetWatermark)];

        // The header function runs anew for each request, with the device that request names, so
        // the registration isn't refused merely for carrying an id made for another device.
        AssertRefused(await server.PostRawAsync(credit, header(server, device)), "not authorised", why);
        AssertRefused(await server.PostRawAsync(register, header(server, newDevice)), "not authorised", why);
        AssertRefused(await server.PostRawAsync(watermark, header(server, device)), "not authorised", why);

        Assert.Null(await server.Store.BalanceAsync(newDevice));
        await AssertUntouchedAsync();
    }

    /// <summary>What an attacker wants of a device: a removal, an award and a read of the balance; each with a tampered first value.</summary>
    private static readonly Dictionary<string, ((string, string)[] Fields, string Tampered)> Wanted = new()
    {
        ["removal"] = ([(Protocol.FieldCredit, "5"), (Protocol.FieldCreditType, Protocol.CreditRemove),
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)], "1"),
        ["award"] = ([(Protocol.FieldCredit, "3"), (Protocol.FieldCreditType, Protocol.CreditAdd),
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)], "1"),
        ["read"] = ([(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)], "1.6"),
    };

    /// <summary>
    /// Pairs ten ways of spoiling a request with the three entries of Wanted, giving 30 cases. Each
    /// name must match an arm of the switch in the test below, except "replayed", which uses the
    /// default arm. A name without an arm would send a correctly signed request, which is accepted,
    /// and the case would fail.
    /// </summary>
    public static TheoryData<string, string> SignatureAttacks()
    {
        var data = new TheoryData<string, string>();
        foreach (var attack in new[] { "only the old header", "wrong signature", "stale", "stale signature, fresh request id",
                     "time not that of the request id", "field changed after signing", "fields in another order", "replayed",
                     "two signatures", "uppercase hex" })
        foreach (var wanted in Wanted.Keys)
            data.Add(attack, wanted);
        return data;
    }

    [Theory]
    [MemberData(nameof(SignatureAttacks))]
    public async Task DeviceWithSecret_ForgedOrReplayedRequest_RefusedRevealingNothing(string attack, string wanted)
    {
        var (wantedFields, tampered) = Wanted[wanted];
        (string Name, string Value)[] fields = [(Protocol.FieldDevice, device), .. wantedFields];
        var now = Now();
        // The id and the signature are made from the same instant. The cases below break that
        // link, the field values, the field order or the secret, one at a time.
        var id = server.Ids.Create(device, now);
        string Sign((string, string)[] signed, long time, string requestId) => server.Client.Signature(device, signed, time, requestId)!;
        var signature = Sign(fields, now, id);
        if (attack == "replayed") Assert.True((await server.PostSignedAsync(fields, [id], [signature])).Accepted);
        // Taken after the first sending in the "replayed" case, so it includes that request's
        // effect: a removal has already brought 20 down to 15, and the second sending must leave
        // it at 15.
        var before = (await server.Store.BalanceAsync(device), await server.Store.LedgerAsync(device));

        var stale = now - 601_000;
        var staleId = server.Ids.Create(device, stale);
        // fields[0] is the device, so fields[1] is the first wanted field, and its value is
        // swapped for the tampered one, such as a removal of 5 turned into 1. "wrong signature"
        // signs with a random secret of the right length and takes the request type from the last
        // wanted field, so FieldType must stay last in each entry of Wanted.
        var reply = attack switch
        {
            "only the old header" => await server.PostUnsignedAsync(device, wantedFields),
            "wrong signature" => await server.PostSignedAsync(fields, [id], [RequestSignature.Create(
                RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes), wantedFields[^1].Item2, device,
                fields.Select(f => KeyValuePair.Create(f.Name, f.Value)), now, id)]),
            "stale" => await server.PostSignedAsync(fields, [staleId], [Sign(fields, stale, staleId)]),
            "stale signature, fresh request id" => await server.PostSignedAsync(fields, [id], [Sign(fields, stale, id)]),
            "time not that of the request id" => await server.PostSignedAsync(fields, [id], [Sign(fields, now + 1, id)]),
            "field changed after signing" => await server.PostSignedAsync([fields[0], (fields[1].Name, tampered), .. fields[2..]],
                [id], [signature]),
            "fields in another order" => await server.PostSignedAsync([.. fields.Reverse()], [id], [signature]),
            "two signatures" => await server.PostSignedAsync(fields, [id], [signature, signature]),
            "uppercase hex" => await server.PostSignedAsync(fields, [id], [signature.ToUpperInvariant()]),
            _ => await server.PostSignedAsync(fields, [id], [signature]),
        };

        AssertRefused(reply, "not authorised", attack);
        // A refused read must not carry the balance along with its error, so the data property has
        // to be absent altogether.
        Assert.False(reply.Json.TryGetProperty("data", out _), reply.Json.GetRawText());
        var after = (await server.Store.BalanceAsync(device), await server.Store.LedgerAsync(device));
        // Compared with the snapshot rather than through AssertUntouchedAsync, which expects 20
        // credits and one ledger entry and would fail after the accepted first sending of a
        // replay.
        Assert.Equal(before.Item1, after.Item1);
        Assert.Equal(before.Item2, after.Item2);
    }

    /// <summary>
    /// The counterpart of the test above: the same Wanted fields pass when nothing is altered, so
    /// the refusals there come from the alteration and not from the fields.
    /// </summary>
    [Theory]
    [InlineData("removal")]
    [InlineData("award")]
    [InlineData("read")]
    public async Task DeviceWithSecret_TheSameRequestSignedAsTheApplicationSignsIt_Accepted(string wanted)
    {
        var reply = await server.PostAsync(device, Wanted[wanted].Fields);

        Assert.True(reply.Accepted, reply.Message);
    }

    /// <summary>
    /// The offsets stop ten seconds short of the 600-second limit on both sides, because an id
    /// dated 590 seconds back grows older still while the request travels.
    /// </summary>
    [Theory]
    [InlineData(-590_000)]
    [InlineData(-30_000)]
    [InlineData(0)]
    [InlineData(45_000)]
    [InlineData(590_000)]
    public async Task AddRemoveCredit_RequestIdWithinFreshnessWindow_Accepted(long offsetMs)
    {
        (string, string)[] fields = [(Protocol.FieldDevice, device), (Protocol.FieldCredit, "2"),
            (Protocol.FieldCreditType, Protocol.CreditAdd), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)];

        var reply = await server.PostRawAsync(fields, [server.Ids.Create(device, Now() + offsetMs)]);

        Assert.True(reply.Accepted, reply.Message);
        // 20 starting credits plus the 2 added; an accepted reply alone wouldn't show that the
        // change was stored.
        Assert.Equal(22, await server.Store.BalanceAsync(device));
    }

    /// <summary>
    /// A missing or empty type is reported as a fault of the field, any other text as an unknown
    /// type. "setuser" shows that the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null, "\"type\"")]
    [InlineData("", "\"type\"")]
    [InlineData("SetCredit", "unknown request type")]
    [InlineData("GetWatermark", "unknown request type")]
    [InlineData("setuser", "unknown request type")]
    public async Task Post_MissingOrUnknownType_Refused(string? type, string message)
    {
        var fields = new List<(string, string)> { (Protocol.FieldVersion, "1.5") };
        if (type != null) fields.Add((Protocol.FieldType, type));

        AssertRefused(await server.PostAsync(device, [.. fields]), message);
        await AssertUntouchedAsync();
    }

    [Theory]
    [InlineData("", "\"device\"")]
    [InlineData("line\nbreak", "\"device\"")]
    [InlineData("a-device-identifier-far-too-long-to-be-real-xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", "\"device\"")]
    public async Task SetUser_MalformedDevice_RefusedAndNotRegistered(string badDevice, string message)
    {
        AssertRefused(await server.SetUserAsync(badDevice), message);
        // A null balance means the store has no account under that name. AssertUntouchedAsync
        // would look at the registered device instead, which this request doesn't concern.
        Assert.Null(await server.Store.BalanceAsync(badDevice));
    }

    [Fact]
    public async Task SetUser_MissingVersion_RefusedAndNotRegistered()
    {
        var newDevice = TestServer.NewDevice();

        AssertRefused(await server.PostAsync(newDevice, (Protocol.FieldType, Protocol.TypeSetUser)), "\"version\"");
        Assert.Null(await server.Store.BalanceAsync(newDevice));
    }

    /// <summary>
    /// "Credit" counts as a repeat of "credit", so names are compared without regard to case. The
    /// "note" case shows that a repeat is refused even in a field that credit requests don't use.
    /// Every case sends one "note" anyway, so only the last argument makes the repeat.
    /// </summary>
    [Theory]
    [InlineData("credit", "500")]
    [InlineData("Credit", "500")]
    [InlineData("note", "never read")]
    public async Task Post_RepeatedField_RefusedEvenWhenSigned(string name, string value)
    {
        var reply = await server.PostAsync(device, (Protocol.FieldCredit, "5"), (Protocol.FieldCreditType, Protocol.CreditAdd),
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit), ("note", "x"), (name, value));

        AssertRefused(reply, "more than once");
        await AssertUntouchedAsync();
    }

    [Theory]
    [InlineData("application/json", "{\"type\":\"SetUser\"}")]
    [InlineData("text/plain", "type=SetUser")]
    public async Task Post_NotAUrlEncodedForm_Refused(string contentType, string body)
    {
        var reply = await server.SendAsync(RawPost(contentType, body));

        // A body of the wrong kind still gets status 200 with the error in the JSON, unlike the
        // unreadable forms in the next test, which get 400.
        Assert.Equal(HttpStatusCode.OK, reply.Code);
        Assert.Equal("error", reply.Status);
        Assert.False(string.IsNullOrEmpty(reply.Message));
        await AssertUntouchedAsync();
    }

    /// <summary>
    /// Both parts are well formed, but the closing "--x--" line is absent, so the body ends while
    /// the reader still expects more, after a type and a credit could already have been read.
    /// </summary>
    public const string UnclosedMultipart =
        "--x\r\nContent-Disposition: form-data; name=\"type\"\r\n\r\nAddRemoveCredit\r\n--x\r\n" +
        "Content-Disposition: form-data; name=\"credit\"\r\n\r\n5\r\n";

    [Theory]
    [InlineData("multipart/form-data; boundary=x", UnclosedMultipart)]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nbroken")]
    [InlineData("application/x-www-form-urlencoded; charset=utf-7", "type=AddRemoveCredit&credit=5&cType=1")]
    public async Task Post_UnreadableForm_BadRequestWithoutChange(string contentType, string body)
    {
        // Only the URL-encoded body contains "type=", so only it gains the device. The replacement
        // is case-sensitive and leaves "cType=" alone: the result is
        // device=…&type=AddRemoveCredit&credit=5&cType=1.
        var reply = await server.SendAsync(RawPost(contentType, body.Replace("type=", $"device={device}&type=")));

        Assert.Equal((HttpStatusCode.BadRequest, "error", "unreadable form body"), (reply.Code, reply.Status, reply.Message));
        await AssertUntouchedAsync();
    }

    private static HttpRequestMessage RawPost(string contentType, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path) { Content = new StringContent(body, Encoding.UTF8) };
        // StringContent sets text/plain by itself, so the header is replaced afterwards. The bytes
        // stay UTF-8 whatever charset the new header names, and parsing the whole value keeps
        // parameters such as the boundary.
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        return request;
    }

    /// <summary>
    /// "ten chars!" is exactly 10 characters long and "eleven char" is 11, so the two sit on either
    /// side of the limit.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("ten chars!", true)]
    [InlineData("eleven char", false)]
    public async Task SetWatermark_TextLength_LimitedBySetting(string text, bool accepted)
    {
        var reply = await server.WatermarkAsync(device, text);

        Assert.Equal(accepted, reply.Accepted);
        // An empty text is stored as "", which differs from the null of a device that never had a
        // watermark set.
        Assert.Equal(accepted ? text : null, await server.Store.WatermarkAsync(device));
        if (!accepted) Assert.Contains("longer than 10", reply.Message);
    }

    /// <summary>
    /// A missing field is not the same as an empty one: the empty text above is accepted and
    /// stored, while leaving the field out must not clear "kept".
    /// </summary>
    [Fact]
    public async Task SetWatermark_MissingText_RefusedAndKeepsStoredText()
    {
        await server.WatermarkAsync(device, "kept");

        AssertRefused(await server.PostAsync(device, (Protocol.FieldType, Protocol.TypeSetWatermark)), "\"watermark\"");
        Assert.Equal("kept", await server.Store.WatermarkAsync(device));
    }

    /// <summary>
    /// Refusals of this kind arrive with HTTP 200 and status "error", so both are checked. The
    /// because text names the failing case in the output where one test tries several requests.
    /// </summary>
    private static void AssertRefused(ProtocolReply reply, string messagePart, string? because = null)
    {
        Assert.True(reply.Code == HttpStatusCode.OK && reply.Status == "error", $"{because}: {reply.Code} {reply.Json}");
        Assert.Contains(messagePart, reply.Message);
    }

    /// <summary>
    /// Holds only while the test has made no accepted change to its device: 20 credits, the single
    /// ledger entry written by registration, and no watermark.
    /// </summary>
    private async Task AssertUntouchedAsync()
    {
        Assert.Equal(20, await server.Store.BalanceAsync(device));
        Assert.Single(await server.Store.LedgerAsync(device));
        Assert.Null(await server.Store.WatermarkAsync(device));
    }

    /// <summary>
    /// Milliseconds, to match the offsets such as 601_000 that are added to it before Ids.Create.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Builds a request id by hand from any plain text: AES-CBC under the key derived for the
    /// device, with the server's own IV, then Base64. Ids.Create takes a time, so it can't produce
    /// these contents.
    /// </summary>
    private static string Encrypt(TestServer s, string device, string plain)
    {
        using var aes = Aes.Create();
        aes.Key = Auth.RequestKey.Derive(device, s.Options.KeySuffix);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(plain), s.Options.IV, PaddingMode.PKCS7));
    }
}
