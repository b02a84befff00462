/*
 * Holds both preference stores to one set of rules, with the store kind passed in as a string from
 * StoreKind.Both. A test opens a store in its own temporary folder, changes it, and often opens a
 * second store on the same folder. The second instance shares no memory with the first, so what it
 * returns has come from disk. Nothing closes or flushes the first store before that, so a set or
 * delete must already be on disk when it returns.
 */
namespace Kavro.Platform.Tests.Storage;

public class PrefStoreTests
{
    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_ThenReopen_ValuesReadBackUnchanged(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        // Quotes, braces and non-ASCII letters would come back changed if escaping or text
        // encoding went wrong on either side.
        store.SetString("savedDataA", "{\"charectors\":[]} ünï");
        store.SetInt("creadit", -17);
        store.SetFloat("pitch", 0.1f);
        store.SetString("empty", "");

        var reopened = StoreKind.Open(kind, dir.Path);

        Assert.Equal("{\"charectors\":[]} ünï", reopened.GetString("savedDataA"));
        Assert.Equal(-17, reopened.GetInt("creadit"));
        Assert.Equal(0.1f, reopened.GetFloat("pitch"));
        // A stored empty string is a value, not an absence: the key exists and the caller's
        // default must not replace it.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Get_KeyNeverWrittenOrOfAnotherType_ReturnsDefault(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        store.SetInt("number", 3);

        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.False(store.HasKey("missing"));
        // The key exists but holds an int, so asking for a string or float acts as if it were
        // missing; 3 is not converted to "3" or 3.0.
        Assert.Equal("fallback", store.GetString("number", "fallback"));
        Assert.Equal(1.5f, store.GetFloat("number", 1.5f));
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void DeleteKey_ThenReopen_KeyGoneOthersKept(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");

        var reopened = StoreKind.Open(kind, dir.Path);

        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    /// <summary>
    /// More than one set is needed, because the backup holds the generation before the current one.
    /// The exact list also proves that no temporary file is left behind. Ordinal order puts the
    /// bare name first, then .bak, then .mirror.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_SeveralTimes_LeavesOnlyStoreMirrorAndBackupFiles(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        for (var i = 0; i < 3; i++) store.SetInt("n", i);

        var name = StoreKind.FileName(kind);
        Assert.Equal([name, name + ".bak", name + ".mirror"], dir.FileNames());
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_WhileTheFileCannotBeWritten_KeepsTheChange_TellsOnce_AndWritesItAtTheNextChance(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path, _ => { });
        store.SetInt("kept", 1);
        var failures = new List<string>();
        store.WriteFailed += (_, reason) => failures.Add(reason);
        // A folder where the store's temporary file goes makes every write fail, even for root.
        var blocker = Directory.CreateDirectory(dir.File(StoreKind.FileName(kind) + ".tmp"));

        Assert.NotNull(store.CheckWritable());
        // Memory is updated even though the write fails, so GetInt returns 10 below while a store
        // opened from disk has no such key.
        store.SetInt("paid", 10);
        store.SetString("name", "Ana");

        // Two sets failed but the event fired once; the failing Flush below must not raise it
        // again either, as the last assertion checks.
        Assert.Single(failures);
        Assert.NotNull(store.PendingWriteError);
        Assert.Equal(10, store.GetInt("paid"));
        Assert.False(store.Flush());
        Assert.False(StoreKind.Open(kind, dir.Path).HasKey("paid"));

        // This Delete is not recursive and throws on a folder with content, so the store must not
        // have put anything inside the blocker.
        blocker.Delete();
        Assert.Null(store.CheckWritable());
        // One successful flush writes the whole pending state, so both failed changes arrive
        // together with the value saved earlier.
        Assert.True(store.Flush());
        Assert.Null(store.PendingWriteError);
        var reopened = StoreKind.Open(kind, dir.Path);
        Assert.Equal((1, 10, "Ana"), (reopened.GetInt("kept"), reopened.GetInt("paid"), reopened.GetString("name")));
        Assert.Single(failures);
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_NoFiles_StartsEmptyWithoutLoggingOrWriting(string kind)
    {
        using var dir = new TempFolder();
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.False(store.HasKey("creadit"));
        Assert.Empty(log);
        Assert.Empty(dir.FileNames());
    }
}
