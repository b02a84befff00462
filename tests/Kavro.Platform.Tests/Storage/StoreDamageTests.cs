namespace Kavro.Platform.Tests.Storage;

public class StoreDamageTests
{
    public static TheoryData<string, string> Damages => new()
    {
        { StoreKind.Plain, "truncated" }, { StoreKind.Plain, "garbage" }, { StoreKind.Plain, "empty" },
        { StoreKind.Encrypted, "truncated" }, { StoreKind.Encrypted, "garbage" }, { StoreKind.Encrypted, "empty" },
        { StoreKind.Encrypted, "flipped" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Open_DamagedFile_SetsItAsideAndReadsBackup(string kind, string damage)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var path = dir.File(StoreKind.FileName(kind));
        var damaged = Damage(File.ReadAllBytes(path), damage);
        File.WriteAllBytes(path, damaged);
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.Equal(1, store.GetInt("generation"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, StoreKind.FileName(kind) + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log, line => line.Contains(aside));
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_FileAndBackupDamaged_StartsEmptyKeepsBothAndLogs(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var name = StoreKind.FileName(kind);
        File.WriteAllText(dir.File(name), "garbage");
        File.WriteAllText(dir.File(name + ".bak"), "more garbage");
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.False(store.HasKey("generation"));
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*.damaged-*").Length);
        Assert.Contains(log, line => line.Contains("starting empty"));
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_FileMissingBackupPresent_ReadsBackup(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        File.Delete(dir.File(StoreKind.FileName(kind)));
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.Equal(1, store.GetInt("generation"));
        Assert.NotEmpty(log);
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_AfterRecoveringFromBackup_KeepsRecoveredValues(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        File.WriteAllText(dir.File(StoreKind.FileName(kind)), "garbage");
        StoreKind.Open(kind, dir.Path, _ => { }).SetString("later", "x");

        var reopened = StoreKind.Open(kind, dir.Path);

        Assert.Equal(1, reopened.GetInt("generation"));
        Assert.Equal("x", reopened.GetString("later"));
    }

    /// <summary>Leaves generation 2 in the store file and generation 1 in its backup.</summary>
    private static void WriteTwoGenerations(string kind, string folder)
    {
        var store = StoreKind.Open(kind, folder);
        store.SetInt("generation", 1);
        store.SetInt("generation", 2);
    }

    private static byte[] Damage(byte[] bytes, string damage) => damage switch
    {
        "truncated" => bytes[..(bytes.Length / 2)],
        "garbage" => "\u0001\u00ffnot a store at all"u8.ToArray(),
        "empty" => [],
        "flipped" => bytes.Select((b, i) => i == bytes.Length - 1 ? (byte)(b ^ 1) : b).ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };
}
