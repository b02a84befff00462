/*
 * Pins the JSON form of GameSettings through RecordJson: the key order and default values when
 * written, and how a partial document is merged with those defaults when read.
 */
using Kavro.App.Data;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Data;

public class GameSettingsDocumentTests
{
    [Fact]
    public void Write_NewSettings_DefaultsInDocumentOrder()
    {
        Assert.Equal(
            "{\"videoQty\":2,\"audioQty\":1,\"fps\":30,\"quality\":3,\"uiVolume\":-20,\"sfxVolume\":0,\"musicVolume\":-40,\"language\":\"En\"}",
            RecordJson.Write(new GameSettings()));
    }

    [Fact]
    public void Read_PartialDocument_ReadsGivenKeysKeepsOtherDefaults()
    {
        // "theme" matches no settings key, so the read must skip it instead of throwing.
        var back = RecordJson.Read<GameSettings>("{\"fps\":60,\"musicVolume\":-10,\"theme\":\"dark\"}");

        Assert.Equal((2, 1, 60, 3, -20, 0, -10, "En"),
            (back.videoQty, back.audioQty, back.fps, back.quality, back.uiVolume, back.sfxVolume, back.musicVolume, back.language));
    }
}
