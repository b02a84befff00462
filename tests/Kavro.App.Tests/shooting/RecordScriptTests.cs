using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Shooting;

public sealed class RecordScriptTests
{
    [DisplayFact]
    public void RecordScript_RecordsPausesSavesIntoTheGallery() =>
        ScriptRuns.InWindow("record.kscript", "record-recording.png", "record-fullscreen.png", "record-player.png",
            "record-gallery.png", "record-gallery-player.png");
}
