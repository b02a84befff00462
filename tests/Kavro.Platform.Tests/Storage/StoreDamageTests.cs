/*
 * Damages the files a store leaves on disk and checks what the next open recovers.
 * WriteTwoGenerations prepares a folder where the store file and its mirror hold generation 2 and
 * the backup holds generation 1, so the number read back shows which copy was used. OpenOutcome
 * must agree with it: Intact for a good file, Restored when the mirror served, Older when only the
 * backup was left, and Lost when no copy could be read. Damaged files are renamed with a
 * ".damaged-" suffix and kept, not overwritten.
 */
using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.Platform.Tests.Storage;

public class StoreDamageTests
{
    /// <summary>
    /// The "edited" case is for the plain store, since it searches the file for readable text;
    /// "flipped" changes one bit of the encrypted file instead.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { StoreKind.Plain, "truncated" }, { StoreKind.Plain, "garbage" }, { StoreKind.Plain, "empty" }, { StoreKind.Plain, "edited" },
        { StoreKind.Encrypted, "truncated" }, { StoreKind.Encrypted, "garbage" }, { StoreKind.Encrypted, "empty" },
        { StoreKind.Encrypted, "flipped" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Open_DamagedFile_SetsItAside_AndItsMirrorLosesNothing(string kind, string damage)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var path = dir.File(StoreKind.FileName(kind));
        var damaged = Damage(File.ReadAllBytes(path), damage);
        File.WriteAllBytes(path, damaged);
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.Equal(2, store.GetInt("generation"));
        Assert.Equal(ReadOutcome.Restored, store.OpenOutcome);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, StoreKind.FileName(kind) + ".damaged-*"));
        // The file set aside must hold the damaged bytes unchanged, so that a user could still try
        // to salvage them.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal([aside], store.SetAsideFiles);
        Assert.Contains(log, line => line.Contains(aside));
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_FileAndMirrorDamaged_ReadsTheOlderBackup_AndSaysTheLastSaveIsLost(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var name = StoreKind.FileName(kind);
        File.WriteAllText(dir.File(name), "garbage");
        // The mirror exists but is empty. That counts as damaged rather than missing, which is why
        // two files are set aside below.
        File.WriteAllBytes(dir.File(name + ".mirror"), []);

        var store = StoreKind.Open(kind, dir.Path, _ => { });

        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal(ReadOutcome.Older, store.OpenOutcome);
        Assert.Equal(2, store.SetAsideFiles.Count);
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_EveryCopyDamaged_StartsEmpty_KeepsThemAll_AndLogs(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var name = StoreKind.FileName(kind);
        foreach (var copy in new[] { name, name + ".mirror", name + ".bak" }) File.WriteAllText(dir.File(copy), "garbage " + copy);
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.False(store.HasKey("generation"));
        Assert.Equal(ReadOutcome.Lost, store.OpenOutcome);
        // All three copies are set aside in one open, so their new names must not collide.
        Assert.Equal(3, Directory.GetFiles(dir.Path, "*.damaged-*").Length);
        Assert.Contains(log, line => line.Contains("starting empty"));
    }

    /// <summary>
    /// A missing file leaves nothing to set aside, but falling back to the mirror must still be
    /// logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Open_FileMissing_ReadsTheMirror(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        File.Delete(dir.File(StoreKind.FileName(kind)));
        var log = new List<string>();

        var store = StoreKind.Open(kind, dir.Path, log.Add);

        Assert.Equal(2, store.GetInt("generation"));
        Assert.NotEmpty(log);
    }

    [Fact]
    public void Open_HugeFile_IsSetAsideUnread_AndTheMirrorIsUsed()
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(StoreKind.Plain, dir.Path);
        // OpenWrite does not truncate, so the real store stays at the front and the file is
        // stretched to 100 MiB (100 * 2^20 bytes). The using closes the handle before the store
        // opens the file.
        using (var huge = File.OpenWrite(dir.File(PlainPrefStore.FileName))) huge.SetLength(100L << 20);

        var store = StoreKind.Open(StoreKind.Plain, dir.Path, _ => { });

        Assert.Equal(2, store.GetInt("generation"));
        Assert.Single(store.SetAsideFiles);
    }

    /// <summary>
    /// Text without a checksum is accepted as Intact, so a checksum can be demanded only where the
    /// file carries one.
    /// </summary>
    [Fact]
    public void Open_PlainFileWrittenBeforeChecksums_IsStillRead()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlainPrefStore.FileName), """{"generation":{"int":7}}""");

        var store = StoreKind.Open(StoreKind.Plain, dir.Path);

        Assert.Equal(7, store.GetInt("generation"));
        Assert.Equal(ReadOutcome.Intact, store.OpenOutcome);
    }

    [Theory]
    [MemberData(nameof(StoreKind.Both), MemberType = typeof(StoreKind))]
    public void Set_AfterRecovering_KeepsRecoveredValues_InBothCopies(string kind)
    {
        using var dir = new TempFolder();
        WriteTwoGenerations(kind, dir.Path);
        var name = StoreKind.FileName(kind);
        File.WriteAllText(dir.File(name), "garbage");
        // This one set, made on a store recovered from the mirror, must write the recovered
        // generation along with the new key to both copies.
        StoreKind.Open(kind, dir.Path, _ => { }).SetString("later", "x");
        // Spoiling the main file a second time forces the next open to use the mirror, which shows
        // that the mirror was rewritten too.
        File.WriteAllText(dir.File(name), "garbage again");

        var reopened = StoreKind.Open(kind, dir.Path, _ => { });

        Assert.Equal(2, reopened.GetInt("generation"));
        Assert.Equal("x", reopened.GetString("later"));
    }

    /// <summary>Leaves generation 2 in the store file and its mirror, and generation 1 in its backup.</summary>
    private static void WriteTwoGenerations(string kind, string folder)
    {
        var store = StoreKind.Open(kind, folder);
        // Each set saves at once, so the second one moves generation 1 into the backup. The
        // "edited" damage looks for the value 2, so changing it here would leave that case
        // undamaged.
        store.SetInt("generation", 1);
        store.SetInt("generation", 2);
    }

    /// <summary>
    /// Truncation keeps the first half, rounded down. "flipped" inverts the lowest bit of the last
    /// byte and keeps the length. "edited" turns generation 2 into 3, so a store that ignored its
    /// checksum would return 3.
    /// </summary>
    private static byte[] Damage(byte[] bytes, string damage) => damage switch
    {
        "truncated" => bytes[..(bytes.Length / 2)],
        "garbage" => "\u0001\u00ffnot a store at all"u8.ToArray(),
        "empty" => [],
        "flipped" => bytes.Select((b, i) => i == bytes.Length - 1 ? (byte)(b ^ 1) : b).ToArray(),
        // One digit changed: still a well-formed store, which only the checksum tells from the real one.
        "edited" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"int\":2", "\"int\":3", StringComparison.Ordinal)),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };
}
