/*
 * Checks how InstallationId.Load creates an id of 32 lower-case hex digits, keeps it in two copies
 * and repairs them. Each test case gets its own temporary folder, as xUnit builds a new instance
 * for each, and damages the copies between two loads. The outcome tells whether the id was read
 * intact, restored from the other copy or lost.
 */
using Kavro.App.Backend;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

public sealed class InstallationIdTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-id-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The name hides System.IO.File inside this class, so calls to that type are written out in
    /// full.
    /// </summary>
    private string File(string suffix = "") => Path.Combine(folder, InstallationId.FileName + suffix);

    [Fact]
    public void Load_MakesARandomIdOnce_AndReturnsItAfterwards()
    {
        var first = InstallationId.Load(folder);
        var other = Directory.CreateTempSubdirectory("kavro-id-").FullName;
        try
        {
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, InstallationId.Load(folder, null, out var outcome));
            Assert.Equal(ReadOutcome.Intact, outcome);
            // A second folder gives another id, so the id isn't derived from the machine.
            Assert.NotEqual(first, InstallationId.Load(other));
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    /// <summary>
    /// The upper-case text has the right length and digits but is still refused as the wrong form.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void Load_OneCopyOfTheWrongForm_RecoversTheIdFromTheOther_AndMendsIt(string damaged)
    {
        var id = InstallationId.Load(folder);
        System.IO.File.WriteAllText(File(), damaged);

        Assert.Equal(id, InstallationId.Load(folder, null, out var outcome));
        Assert.Equal(ReadOutcome.Restored, outcome);
        // The second load finds both copies sound because the first one rewrote the damaged copy.
        Assert.Equal(id, InstallationId.Load(folder, null, out outcome));
        Assert.Equal(ReadOutcome.Intact, outcome);
        Assert.Single(Directory.GetFiles(folder, InstallationId.FileName + ".damaged-*"));
    }

    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("")]
    public void Load_EveryCopyDamaged_MakesANewId_AndSaysTheOldOneIsLost(string damaged)
    {
        InstallationId.Load(folder);
        // Going through the folder's files hits the mirror too, leaving nothing to recover from.
        foreach (var copy in Directory.GetFiles(folder)) System.IO.File.WriteAllText(copy, damaged);

        var id = InstallationId.Load(folder, null, out var outcome);

        Assert.Equal(ReadOutcome.Lost, outcome);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, InstallationId.Load(folder));
    }

    [Fact]
    public void Load_OfABareIdWrittenBeforeCopiesWereKept_ReadsIt_AndAddsTheMirror()
    {
        const string id = "0123456789abcdef0123456789abcdef";
        System.IO.File.WriteAllText(File(), id + "\n");

        Assert.Equal(id, InstallationId.Load(folder));
        // With the main file gone only the mirror can supply the id, so the load above must have
        // written it.
        System.IO.File.Delete(File());
        Assert.Equal(id, InstallationId.Load(folder));
    }
}
