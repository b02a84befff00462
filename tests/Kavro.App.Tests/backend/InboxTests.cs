/*
 * Follows a notification from a push message to the list, the panel and the inbox file, and back
 * again after a restart. The first tests take the file format alone: a round trip, then one kind
 * of damage at a time. The middle ones open the app against a canned server and hand messages
 * straight to OnMessageReceived, while the last one uses a real server and its push stream.
 * Entries are kept newest first throughout, and the id of the last message is stored with them so
 * that a later opening can ask for what came since.
 */
using System.Buffers.Binary;
using System.Text;
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.Platform.Animation;
using Kavro.Platform.Rendering;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Tests.Backend;

/// <summary>The notification inbox: entries from push messages, the panel, the file "nfs.gd" and its damage.</summary>
public sealed class InboxTests
{
    /// <summary>
    /// Path from the panel to the object whose children are the entries, named Item_0, Item_1 and
    /// so on from the newest.
    /// </summary>
    private const string ItemsPath = "Card/Scroll View/Viewport/Content";

    private static Notification Entry(string? title, string? type = null, string? url = null) => new() { title = title, type = type, url = url };

    /// <summary>A message value as the server sends it: {"payload": {...}} as JSON text.</summary>
    private static string Value(string title, string type = "normal", string url = "") =>
        $$$"""{"payload":{"title":"{{{title}}}","type":"{{{type}}}","url":"{{{url}}}"}}""";

    /// <summary>
    /// Gives the values the keys k0, k1 and so on in argument order. A null value stays in the
    /// message, so a test can send one.
    /// </summary>
    private static PushMessage Message(string id, params string?[] values) =>
        new(id, [.. values.Select((v, i) => new KeyValuePair<string, string?>("k" + i, v))]);

    /// <summary>
    /// Reduces entries to tuples, which compare by value, so expected and actual lists can be
    /// compared directly.
    /// </summary>
    private static (string Title, string? Type, string? Url)[] Shown(InboxDocument document) =>
        [.. document.Entries.Select(e => (e.title!, e.type, e.url))];

    /// <summary>
    /// Reads the file itself, not the app's list, so an entry that was shown but not saved fails
    /// the test. A file that is missing or cannot be decoded fails here.
    /// </summary>
    private static InboxDocument OnDisk(BackendScreen app)
    {
        Assert.True(new AtomicFile(Path.Combine(app.DataFolder, InboxFileName)).TryRead(InboxFile.Decode, out var document));
        return document;
    }

    /// <summary>
    /// Covers an empty inbox without a message id, absent texts next to empty ones, and characters
    /// that take two and four bytes in UTF-8, where a length counted in characters would go wrong.
    /// </summary>
    public static TheoryData<InboxDocument> Documents => new()
    {
        new InboxDocument([], null),
        new InboxDocument([Entry("Newest", "yt", "dQw4w9WgXcQ"), Entry(null, null, null), Entry("", "", ""), Entry("Ünïcødé 😀 ok", "app", "com.a.b")], "42"),
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void InboxFile_RoundTrip_KeepsEveryEntryInOrder_AbsentTextsIncluded(InboxDocument document)
    {
        var back = InboxFile.Decode(InboxFile.Encode(document));

        Assert.Equal(document.LastMessageId, back.LastMessageId);
        // Null and "" are different values here, so a format that merged absent and empty texts
        // would fail.
        Assert.Equal(document.Entries.Select(e => (e.title, e.type, e.url)), back.Entries.Select(e => (e.title, e.type, e.url)));
    }

    /// <summary>
    /// Each case spoils one part of an otherwise good file, and all must end in the same
    /// InvalidDataException, not in an index or memory error.
    /// </summary>
    [Theory]
    [InlineData("magic")]
    [InlineData("version")]
    [InlineData("count")]
    [InlineData("cut")]
    [InlineData("trailing")]
    [InlineData("length")]
    [InlineData("utf8")]
    public void InboxFile_Decode_RefusesEveryKindOfDamage(string damage)
    {
        var good = InboxFile.Encode(new InboxDocument([Entry("Hello", "normal", "")], "3"));
        // Layout: "KVIN", version, id length (1) and "3", entry count, then the title's length and "Hello".
        const int countAt = 4 + 1 + 4 + 1, titleLengthAt = countAt + 4, titleAt = titleLengthAt + 4;
        // With the one-character id the count starts at byte 10, the title's length at 14 and the
        // title at 18. Changing the sample's id or the field order moves these offsets. The copy
        // leaves the good bytes as they were for the cases that slice or extend them.
        var bad = (byte[])good.Clone();
        switch (damage)
        {
            case "magic": bad[0] = (byte)'X'; break;
            case "version": bad[4] = 2; break;
            // A count far beyond what the remaining bytes could hold.
            case "count": BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(countAt), int.MaxValue); break;
            case "cut": bad = good[..^2]; break;
            // One byte after the last entry is damage too: decoding must use up the input exactly.
            case "trailing": bad = [.. good, 0]; break;
            case "length": BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(titleLengthAt), -7); break;
            // 0xFF occurs nowhere in valid UTF-8, so the title must be refused and not read with a
            // replacement character.
            case "utf8": bad[titleAt] = 0xFF; break;
        }

        Assert.Throws<InvalidDataException>(() => InboxFile.Decode(bad));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedInboxFile_GivesAnEmptyInbox_IsSetAsideAndLogged_UnlessItsMirrorIsSound(bool mirrorSound)
    {
        using var server = new CannedServer("{}");
        using var app = new BackendScreen(server.BaseUrl);
        var path = Path.Combine(app.DataFolder, InboxFileName);
        // This write also leaves a sound mirror, which is what the first assertion relies on when
        // only the main file is spoiled.
        new AtomicFile(path).Write(InboxFile.Encode(new InboxDocument([Entry("Kept", "normal", "")], "5")));
        var bytes = File.ReadAllBytes(path);
        // Flips a single bit of the last byte, so the file keeps its length and its beginning and
        // the damage is found only by checking the content.
        bytes[^1] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        if (!mirrorSound) File.WriteAllBytes(path + ".mirror", Encoding.UTF8.GetBytes("not an inbox"));

        app.Open();

        Assert.Equal(mirrorSound ? ["Kept"] : [], app.Helper.notificatoinList.Select(e => e.title));
        // The damaged file is set aside whether or not the mirror could replace it.
        Assert.NotEmpty(Directory.GetFiles(app.DataFolder, InboxFileName + ".damaged-*"));
        Assert.Contains(app.Engine.Log.Recent, line => line.Contains(InboxFileName, StringComparison.Ordinal) && line.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_BecomeEntriesNewestFirst_InThePanelAndTheFile_RemovingRenumbers_AndARestartShowsTheSame()
    {
        using var server = new CannedServer("{}");
        using var app = new BackendScreen(server.BaseUrl).Open();
        var helper = app.Helper;
        // Opening and closing the panel once first leaves the bell at rest, so that the next check
        // shows the message itself started it.
        helper.openCloseNotificationPanle(true);
        var bell = helper.notifyer!.GetComponent<Animator>()!;
        helper.openCloseNotificationPanle(false);

        helper.OnMessageReceived(null, Message("1", Value("First")));
        Assert.True(bell.Enabled);
        // One message with three values, the middle one null. The null gives no entry, and each
        // later value goes in front of the earlier, so "Third" ends up above "Second".
        helper.OnMessageReceived(null, Message("2", Value("Second", "app", "com.kavro.other"), null, Value("Third", "yt", "dQw4w9WgXcQ")));
        helper.openCloseNotificationPanle(true);
        app.Host.Step();

        Assert.False(bell.Enabled);
        Assert.False(helper.notifyer!.Find("Dot")!.ActiveSelf);
        (string, string?, string?)[] expected = [("Third", "yt", "dQw4w9WgXcQ"), ("Second", "app", "com.kavro.other"), ("First", "normal", "")];
        Assert.Equal(expected, Shown(OnDisk(app)));
        // The id belongs to the message, not to an entry: two entries from message 2 leave "2".
        Assert.Equal("2", OnDisk(app).LastMessageId);
        var items = helper.NotificationPanel!.Find(ItemsPath)!;
        Assert.Equal(["Item_0", "Item_1", "Item_2"], items.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Third", items.Find("Item_0/Bg/Content/Text")!.GetComponent<Text>()!.text);

        // Removal is by position. The remaining items must be renamed from Item_0, or their names
        // would no longer match their positions in the list.
        helper.removeNotification(0);
        app.Host.Step();
        Assert.Equal(["Item_0", "Item_1"], items.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Second", items.Find("Item_0/Bg/Content/Text")!.GetComponent<Text>()!.text);
        Assert.Equal(expected[1..], Shown(OnDisk(app)));

        // Opening again loads the inbox from the data folder. The list is then read through
        // app.Helper afresh, as the local variable was taken before this opening.
        app.Open();
        Assert.Equal(["Second", "First"], app.Helper.notificatoinList.Select(e => e.title));
    }

    [Fact]
    public void AVideoEntry_ShowsItsIconInTheBrandFontOnRed_OpensTheVideo_AndStays()
    {
        using var server = new CannedServer("{}");
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        var opened = new List<string>();
        // Replaces the link service before anything is pressed, so addresses land in the list and
        // no browser starts.
        app.Engine.Services.Set(new AppLinks(app.Engine.Services.Get<Settings>(), app.Engine.Log, url =>
        {
            opened.Add(url);
            return true;
        }));
        // The last value is shown first: Item_0 is the video, Item_1 the unknown kind and Item_2
        // the plain entry.
        app.Helper.OnMessageReceived(null, Message("1", Value("Plain"), Value("Other kind", "survey", "x"), Value("Watch this", "yt", "dQw4w9WgXcQ")));
        app.Helper.openCloseNotificationPanle(true);
        app.Host.Step();
        var items = app.Helper.NotificationPanel!.Find(ItemsPath)!;

        var icon = items.Find("Item_0/Bg/Icon/Text")!.GetComponent<Text>()!;
        // Icon and font name are checked together, because a private-use character shows the right
        // picture only in the font made for it.
        Assert.Equal(("\uF167", MainScreenInbox.BrandsFont), (icon.text, icon.FontName));
        Assert.Equal(Color.FromBytes(218, 33, 19, 255), items.Find("Item_0/Bg")!.GetComponent<Image>()!.Color);
        // A kind without a style keeps the template's own look.
        Assert.Equal(MainScreenInbox.BellIcon.ToString(), items.Find("Item_1/Bg/Icon/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("\uF0E0", items.Find("Item_2/Bg/Icon/Text")!.GetComponent<Text>()!.text);

        app.Press(items, "Item_0/Bg/Content");
        app.Press(items, "Item_1/Bg/Content");

        // The address must end in the video's id; what comes before it is left to the link
        // service.
        Assert.Single(opened, url => url.EndsWith("dQw4w9WgXcQ", StringComparison.Ordinal));
        Assert.Equal(3, app.Helper.notificatoinList.Count);

        // The remove button on the entry removes it and opens nothing.
        app.Press(items, "Item_0/Bg/CloseBtn");
        app.Host.Step();
        // Still one address in all, so neither the unknown kind nor the remove button opened
        // anything.
        Assert.Single(opened);
        Assert.Equal(["Other kind", "Plain"], app.Helper.notificatoinList.Select(e => e.title));
    }

    /// <summary>
    /// A null title means that the value must be dropped. TITLE and URL are replaced in the test by
    /// texts too long to write here: an overlong title is cut and kept, while an overlong url drops
    /// the whole entry.
    /// </summary>
    [Theory]
    [InlineData("not json", null)]
    [InlineData("""{"title":"no payload"}""", null)]
    [InlineData("""{"payload":"just text"}""", null)]
    [InlineData("""{"payload":{"type":"normal","url":""}}""", null)]
    [InlineData("""{"payload":{"title":"  ","type":"normal"}}""", null)]
    [InlineData("""{"payload":{"title":"Hi","type":"yt","url":"URL"}}""", null)]
    [InlineData("""{"payload":{"title":"Hi","extra":{"deep":[1,2]},"type":"normal","url":""},"more":1}""", "Hi")]
    [InlineData("""{"payload":{"title":"Only a title"}}""", "Only a title")]
    [InlineData("""{"payload":{"title":"TITLE"}}""", "CUT")]
    public void MessageValues_ThatAreNoEntry_AreDroppedAndLogged_UnknownFieldsIgnored_LongTitlesCut(string value, string? title)
    {
        using var server = new CannedServer("{}");
        using var app = new BackendScreen(server.BaseUrl).Open();
        var longTitle = string.Concat(Enumerable.Repeat("Ha", 200));
        // Ordinal replacement is case-sensitive, so the JSON names "title" and "url" stay as they
        // are.
        value = value.Replace("TITLE", longTitle, StringComparison.Ordinal).Replace("URL", new string('u', 5000), StringComparison.Ordinal);

        app.Helper.OnMessageReceived(null, Message("9", value));

        var kept = app.Helper.notificatoinList.Select(e => e.title).ToList();
        if (title == null)
        {
            Assert.Empty(kept);
            Assert.Contains(app.Engine.Log.Recent, line => line.Contains("dropped", StringComparison.Ordinal));
        }
        else Assert.Equal([title == "CUT" ? longTitle[..Inbox.MaxTitleLength] : title], kept);
        // The id is stored even if its only value was dropped, so an unusable message counts as
        // received.
        Assert.Equal("9", OnDisk(app).LastMessageId);
    }

    [Fact]
    public async Task AnOperatorsMessage_ReachesTheOpenInbox_AndOneSentWhileAway_ArrivesAtTheNextOpening()
    {
        await using var server = await RealServer.StartAsync();
        var push = server.Push;
        // Sent before the device registers, so it must not arrive. The later wait for a count of
        // exactly 1 depends on that.
        await push.SendAsync("Before this device existed", "normal", "");
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        // Waits until the app has settled from which message it listens. A message sent sooner
        // could fall before that point and be missed.
        Assert.True(app.Pump(() => app.Engine.Log.Recent.Any(l => l.Contains("listening from message", StringComparison.Ordinal))));

        await push.SendAsync("Live one", "yt", "dQw4w9WgXcQ");
        Assert.True(app.Pump(() => app.Helper.notificatoinList.Count == 1), "the live message did not arrive");
        Assert.Equal("Live one", app.Helper.notificatoinList[0].title);
        Assert.True(app.Helper.notifyer!.GetComponent<Animator>()!.Enabled);

        // Away from the main screen the stream is closed; the next opening asks for what came since.
        app.Engine.Scenes.LoadScene(Kavro.App.MainScreen.StartupScene.Name);
        await push.SendAsync("Sent while away", "app", "com.kavro.other");
        app.Open();
        // Registration comes again after the reopening, and only then is the missed message waited
        // for.
        app.Registered();

        Assert.True(app.Pump(() => app.Helper.notificatoinList.Count == 2), "the missed message did not arrive");
        Assert.Equal(["Sent while away", "Live one"], app.Helper.notificatoinList.Select(e => e.title));
    }
}
