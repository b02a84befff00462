using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The editor walk-through script in the real window, with the test-pattern camera.</summary>
public class EditorScriptTests
{
    [DisplayFact]
    public void EditorScript_InTheWindow_SavesTheEditedCharacter_WithItsFacePhoto()
    {
        var data = ScriptRuns.InWindow("editor.kscript",
            new Dictionary<string, string> { ["KAVRO_CAMERA_INPUT"] = "lavfi:testsrc2=size=1280x720:rate=30" },
            "editor-0-category.png", "editor-5-top.png", "editor-12-crop.png", "editor-14-lineup.png");

        Assert.Matches(@"^face_\d{14}\.png$", Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(data, "face")))));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
    }
}
