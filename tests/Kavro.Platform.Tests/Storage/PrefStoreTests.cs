namespace Kavro.Platform.Tests.Storage;

public class PrefStoreTests
{
    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_ThenReopen_ValuesReadBackUnchanged(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        store.SetString("savedDataA", "{\"charectors\":[]} ünï");
        store.SetInt("creadit", -17);
        store.SetFloat("pitch", 0.1f);
        store.SetString("empty", "");

        var reopened = StoreKind.Open(kind, dir.Path);

        Assert.Equal("{\"charectors\":[]} ünï", reopened.GetString("savedDataA"));
        Assert.Equal(-17, reopened.GetInt("creadit"));
        Assert.Equal(0.1f, reopened.GetFloat("pitch"));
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

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_SeveralTimes_LeavesOnlyStoreAndBackupFiles(string kind)
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(kind, dir.Path);
        for (var i = 0; i < 3; i++) store.SetInt("n", i);

        var name = StoreKind.FileName(kind);
        Assert.Equal([name, name + ".bak"], dir.FileNames());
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
