/*
 * Checks that the keys legend opens by itself in the first scene, and afterwards only from the
 * help button. One test goes through the whole sequence, since the later scene depends on the
 * legend having been shown and closed in the earlier one under the same engine.
 */
using Kavro.App.Shooting;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>The keys legend: by itself at the first scene of a data folder, then only from its "?" button.</summary>
public sealed class KeysLegendTests : IDisposable
{
    private readonly ShootingHost scene = new(legendSeen: false);

    public void Dispose() => scene.Dispose();

    private GameObject Canvas => scene.Engine.Scenes.Find("Canvas")!;
    private GameObject Legend => Canvas.Find("Popups/" + KeysLegend.Name)!;

    [Fact]
    public void FirstScene_OpensTheLegend_WhichNamesTheSlap_ALaterSceneOpensItOnlyFromTheQuestionMark()
    {
        scene.Host.Advance(0.5f);
        Assert.True(Legend.ActiveSelf);
        var keys = Legend.Find("PopupDialog/Keys")!.GetComponent<Text>()!.text;
        Assert.Contains("Slap: click a character's head", keys);
        Assert.Contains("Shift", keys);

        scene.Click(Legend.Find("PopupDialog/BottomView/Button")!);
        Assert.True(scene.Host.RunUntil(() => !Legend.ActiveSelf));

        scene.Engine.Scenes.LoadScene(ShootingScene.Name);
        // Loading takes some steps, during which the director may not exist yet. The
        // null-conditional chain then yields null, which is not true, so the wait goes on until
        // the characters are set up.
        scene.Host.RunUntil(() => scene.Engine.Scenes.Find(GameManagerHelper.ObjectName)?.GetComponent<GameManagerHelper>()?.isCharecterSetup == true);
        scene.Host.Advance(0.5f);
        Assert.False(Legend.ActiveSelf);

        var help = Canvas.Find(KeysLegend.HelpButtonName)!;
        // Drawn under the dialogs, which cover it when they open.
        Assert.True(help.Transform.SiblingIndex < Canvas.Find("Popups")!.Transform.SiblingIndex);
        scene.Click(help);
        scene.Host.Step();
        Assert.True(Legend.ActiveSelf);
    }
}
