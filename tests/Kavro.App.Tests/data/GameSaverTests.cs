/*
 * Tests how GameSaver writes its state to two stores and reads it back: the roster goes to the
 * encrypted store and the settings to the plain one. Each test gets its own app host and a tagged
 * GameSaver, fills the saver's fields directly, then calls Save or Load and looks at the stores or
 * the engine. The last test needs no storage; it covers how the line-up picks characters from the
 * roster.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Data;

public sealed class GameSaverTests : IDisposable
{
    private readonly AppHost app = new();
    private readonly GameSaver saver;

    public GameSaverTests()
    {
        var go = app.Engine.Scenes.Active.Create("Saver");
        go.Tag = GameSaver.Tag;
        saver = go.AddComponent<GameSaver>();
    }

    public void Dispose() => app.Dispose();

    private EncryptedPrefStore Secure => app.Engine.Services.Get<EncryptedPrefStore>();
    private PlainPrefStore Plain => app.Engine.Services.Get<PlainPrefStore>();

    /// <summary>
    /// A beard left out is null, which lets the load test show what becomes of a missing name.
    /// </summary>
    private static CharectorObj Character(string name, string? beard = null) =>
        new("Men-Hair-1", beard, null, "Top-1", "Bottom-1", null, null, name, 1f, "normal",
            Color.FromBytes(255, 190, 100), Color.Black, Color.FromBytes(255, 0, 0), Color.Black, Color.Black, Color.Black, 1f, null);

    [Fact]
    public void Load_OnAFreshInstall_ChangesNothing_AndAppliesNoSettings()
    {
        // Settings are present but no roster is, and that alone makes Load leave everything as it
        // was: quality stays 3 although the document says 1.
        Plain.SetString(GameSaver.SettingsKey, "{\"quality\":1}");
        app.Engine.QualityLevel = 3;
        saver.Load();
        Assert.Empty(saver.charectors);
        Assert.Equal(3, app.Engine.QualityLevel);
        Assert.Equal(3, saver.gameSettings.quality);
    }

    [Fact]
    public void Save_WritesBothDocuments_ResetsActPos_AndAppliesSettings()
    {
        saver.charectors.Add(Character("CHR"));
        saver.charectors.Add(Character("CHR2"));
        // A position other than 0 and a frame rate other than 60 are set first, so the values
        // checked after Save can only come from Save.
        saver.actPos = 1;
        app.Engine.TargetFrameRate = 30;
        saver.Save();

        Assert.Equal(0, saver.actPos);
        Assert.Equal(60, app.Engine.TargetFrameRate);
        var roster = Secure.GetString(GameSaver.RosterKey);
        // The start and end of the text are compared literally, so renaming or reordering fields
        // there fails the test, as it could make rosters already saved unreadable.
        Assert.StartsWith("{\"charectors\":[{\"name\":\"CHR\"", roster);
        Assert.EndsWith("\"WaterMark\":{\"text\":\"\",\"color\":\"#ffffff\",\"font\":\"Brandon_med\"}}", roster);
        Assert.Equal("{\"videoQty\":2,\"audioQty\":1,\"fps\":30,\"quality\":3,\"uiVolume\":-20,\"sfxVolume\":0,\"musicVolume\":-40,\"language\":\"En\"}",
            Plain.GetString(GameSaver.SettingsKey));
        // The character's name must not appear as readable text in the encrypted file.
        Assert.DoesNotContain("CHR", File.ReadAllText(Secure.FilePath));
    }

    [Fact]
    public void Load_ReplacesTheRosterWithFreshRecords_NoneNamesComeBackEmpty()
    {
        var original = Character("CHR");
        saver.charectors.Add(original);
        saver.Save();
        // The record is edited after saving, so finding "CHR" again proves that Load read the
        // document and did not keep the old object.
        original.setName("edited");

        saver.Load();
        Assert.Equal("CHR", saver.charectors[0].getName());
        Assert.NotSame(original, saver.charectors[0]);
        // The beard and the face were null when saved; they come back as an empty string and as an
        // object with an empty name, so callers cannot rely on null after a load.
        Assert.Equal("", saver.charectors[0].Beard);
        Assert.Equal("", saver.charectors[0].faceObj!.name);
    }

    [Fact]
    public void Load_OfAnUnreadableDocument_KeepsThePreviousState()
    {
        saver.charectors.Add(Character("CHR"));
        // The broken text is written through the store itself, so it decrypts well and only
        // reading the JSON fails.
        Secure.SetString(GameSaver.RosterKey, "{\"charectors\":[{\"name\":");
        saver.Load();
        Assert.Single(saver.charectors);
        Assert.Contains(app.Engine.Log.Recent, l => l.Contains("could not be read"));
    }

    [Fact]
    public void TruncatedStoreFile_OnStart_FallsBackToTheBackup_WithoutACrash()
    {
        saver.charectors.Add(Character("CHR"));
        saver.Save();
        saver.charectors.Add(Character("CHR2"));
        saver.Save();
        var path = Secure.FilePath;
        var bytes = File.ReadAllBytes(path);
        // Half the file is cut away while the first host is still open; the second host then
        // starts on the same folder as a restart would.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        using var restarted = new AppHost(app.DataFolder);
        var json = restarted.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey);
        // The quotes are part of the search, so "CHR2" alone would not satisfy it.
        Assert.Contains("\"CHR\"", json);
        Assert.Contains(Directory.GetFiles(app.DataFolder), f => f.Contains(".damaged-"));
    }

    [Fact]
    public void FinalCharectors_FollowTheLineUpIds_InOrder_WithRepeats()
    {
        saver.charectors.AddRange([Character("A"), Character("B"), Character("C")]);
        // The ids are positions in the roster, and one may occur twice: 2, 0, 2 gives C, A, C.
        saver.finalCharectorsIds.AddRange([2, 0, 2]);
        var line = saver.getFinalCharectors();
        Assert.Equal(["C", "A", "C"], line.Select(c => c.getName()));
        // actPos counts along the line-up, not the roster: position 1 holds id 0, which is A,
        // whereas roster position 1 would be B.
        saver.actPos = 1;
        Assert.Equal("A", saver.getActiveCharectorObject().getName());
    }
}
