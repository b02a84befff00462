using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

public sealed class InstallationIdTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-id-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Load_MakesARandomIdOnce_AndReturnsItAfterwards()
    {
        var first = InstallationId.Load(folder);
        var other = Directory.CreateTempSubdirectory("kavro-id-").FullName;
        try
        {
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, InstallationId.Load(folder));
            Assert.NotEqual(first, InstallationId.Load(other));
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void Load_OfADamagedFileWithoutBackup_MakesANewId(string damaged)
    {
        File.WriteAllText(Path.Combine(folder, InstallationId.FileName), damaged);

        var id = InstallationId.Load(folder);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, InstallationId.FileName)));
    }
}
