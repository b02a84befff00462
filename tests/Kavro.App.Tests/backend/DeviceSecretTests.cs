/*
 * Checks that a device secret survives a restart in sealed form, with a mirror beside the main
 * file, and that damage to either the file or both copies has a defined outcome. Each test works
 * in its own temporary folder, which Dispose deletes. Keep writes the secret, and a fresh Load on
 * the same folder plays the part of the next start. As the secret itself is not read back, equal
 * signatures over the same form, number and id stand as proof that the same secret was loaded.
 */
using System.Text;
using Kavro.App.Backend;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

public sealed class DeviceSecretTests : IDisposable
{
    /// <summary>
    /// 64 lowercase hex digits, the form that Keep accepts. The refused samples at the end of the
    /// class each break one part of that form.
    /// </summary>
    private const string Secret = "9f8f60264a92a01d2fe69c38d4d41e0760795e47a187fcc9762d21e1f6ef75f2";
    private static readonly SecureEnvelope Cipher = SecureEnvelope.FromPassword("Test#Pass-1234", "Test-Salt-123456");
    private static readonly KeyValuePair<string, string>[] Form = [new("device", "d"), new("type", "SetUser")];
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-secret-").FullName;
    /// <summary>
    /// Collects the lines that Load logs, so that a test can check the secret is in none of them.
    /// </summary>
    private readonly List<string> logged = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Inside this class the name File means this method, which is why the framework's class is
    /// written out as System.IO.File.
    /// </summary>
    private string File(string suffix = "") => Path.Combine(folder, DeviceSecret.FileName + suffix);

    private DeviceSecret Load(out ReadOutcome outcome, SecureEnvelope? cipher = null) => DeviceSecret.Load(folder, cipher ?? Cipher, logged.Add, out outcome);

    [Fact]
    public void Keep_SealsTheSecretInTheFileAndItsMirror_AndTheNextStartSignsWithIt()
    {
        var first = Load(out var outcome);
        Assert.Equal(ReadOutcome.Missing, outcome);
        Assert.Null(first.Sign(Form, 1, "id"));

        first.Keep(Secret);
        var signature = first.Sign(Form, 1, "id");

        Assert.NotNull(signature);
        foreach (var copy in new[] { File(), File(".mirror") })
        {
            var bytes = System.IO.File.ReadAllBytes(copy);
            // Latin1 turns each byte into one character, so sealed binary content can be searched
            // as text without decoding errors.
            Assert.DoesNotContain(Secret, Encoding.Latin1.GetString(bytes), StringComparison.OrdinalIgnoreCase);
            Assert.False(bytes.AsSpan().IndexOf(Convert.FromHexString(Secret)) >= 0, "the secret's bytes are in the clear");
        }
        var again = Load(out outcome);
        Assert.Equal(ReadOutcome.Intact, outcome);
        // Signing repeats exactly for the same inputs, so a different secret would show up here as
        // a different signature.
        Assert.Equal(signature, again.Sign(Form, 1, "id"));
        // Sealed under another store password it is unreadable.
        Assert.False(Load(out _, SecureEnvelope.FromPassword("Other#Pass-123", "Test-Salt-123456")).IsHeld);
        Assert.DoesNotContain(logged, line => line.Contains(Secret, StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("the file of the wrong form", ReadOutcome.Restored)]
    [InlineData("the file in the clear", ReadOutcome.Restored)]
    [InlineData("the file gone", ReadOutcome.Restored)]
    [InlineData("both copies of the wrong form", ReadOutcome.Lost)]
    public void Load_ADamagedCopy_IsMendedFromTheOther_AndBothDamagedHoldNoSecret(string damage, ReadOutcome expected)
    {
        var kept = Load(out _);
        kept.Keep(Secret);
        var signature = kept.Sign(Form, 1, "id");
        switch (damage)
        {
            case "the file of the wrong form": System.IO.File.WriteAllText(File(), "not sealed"); break;
            case "the file in the clear": System.IO.File.WriteAllText(File(), Secret); break;
            case "the file gone": System.IO.File.Delete(File()); break;
            // Overwrites each file in the folder, the main copy and the mirror alike, so nothing
            // is left to mend from.
            default: foreach (var copy in Directory.GetFiles(folder)) System.IO.File.WriteAllText(copy, "KVE1 damaged"); break;
        }

        var loaded = Load(out var outcome);

        Assert.Equal(expected, outcome);
        Assert.DoesNotContain(logged, line => line.Contains(Secret, StringComparison.OrdinalIgnoreCase));
        if (expected == ReadOutcome.Lost)
        {
            Assert.False(loaded.IsHeld);
            Assert.Null(loaded.Sign(Form, 1, "id"));
            return;
        }
        Assert.Equal(signature, loaded.Sign(Form, 1, "id"));
        // A further load must report Intact: the mend has to reach the disk, not just the object
        // in memory.
        Load(out outcome);
        Assert.Equal(ReadOutcome.Intact, outcome);
        Assert.True(System.IO.File.Exists(File()) && System.IO.File.Exists(File(".mirror")));
        // A deleted file leaves nothing to set aside, so no damaged copy is expected; an
        // overwritten one is kept under a new name.
        Assert.Equal(damage == "the file gone" ? 0 : 1, Directory.GetFiles(folder, DeviceSecret.FileName + ".damaged-*").Length);
    }

    /// <summary>
    /// In order: nothing issued, uppercase digits, 63 digits instead of 64, and a last character
    /// that is not hex.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A08")]
    [InlineData("9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a0")]
    [InlineData("9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a0g")]
    public void Keep_OfSomethingThatIsNotASecret_KeepsNothing(string? issued)
    {
        var secret = Load(out _);

        secret.Keep(issued);

        Assert.False(secret.IsHeld);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
