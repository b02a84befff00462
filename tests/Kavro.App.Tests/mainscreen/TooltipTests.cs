/*
 * Checks that buttons explain themselves, first by scanning the whole main screen for buttons with
 * neither words nor a tooltip, then by moving a pointer onto one icon button and off again. Tips
 * are looked up by name under the root canvases, so the tests see what is really in the scene.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>Buttons without words, and the tip that says what they do, through the real input path.</summary>
public sealed class TooltipTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    private IEnumerable<GameObject> Canvases => screen.Engine.Scenes.Active.Roots.Where(r => r.GetComponent<Canvas>() != null);

    /// <summary>
    /// Null means that no canvas holds a tip at the moment.
    /// </summary>
    private GameObject? ShownTip => Canvases.Select(c => c.Find(Tooltip.ObjectName)).FirstOrDefault(t => t != null);

    [Fact]
    public void EveryButtonOfTheMainScreenSaysWhatItDoes_InItsLabelOrATip()
    {
        var buttons = Canvases.SelectMany(c => c.GetComponentsInChildren<Button>(includeInactive: true)).ToList();
        // Guards the check below, which would pass on an empty list if the search found no
        // buttons.
        Assert.True(buttons.Count > 50);
        var silent = buttons.Where(b => b.GameObject.GetComponent<Tooltip>() == null
                && !b.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Any(t => t.text.Trim().Length > 0))
            .Select(b => b.GameObject.Path);
        Assert.Empty(silent);
    }

    [Fact]
    public void RestingOnAnIconButton_ShowsItsTip_LeavingPutsItAway()
    {
        var bell = screen.Panel("Home").Find("NotifyBtn")!;
        screen.Host.Send(InputEvent.Move(screen.Centre(bell)));
        // Half the delay must show nothing; the full delay added afterwards brings the rest to one
        // and a half delays, safely past the threshold.
        screen.Host.Advance(Tooltip.DelaySeconds / 2);
        Assert.Null(ShownTip);

        screen.Host.Advance(Tooltip.DelaySeconds);
        var tip = ShownTip;
        Assert.Equal("Messages", tip?.Find("Text")?.GetComponent<Text>()?.text);
        var under = UiLayout.ScreenRect(tip!.RectTransform!);
        // Screen Y grows downwards, so the larger top edge is the lower one.
        Assert.True(under.Min.Y > UiLayout.ScreenRect(bell.RectTransform!).Min.Y, "the tip shows below the button");

        screen.Host.Send(InputEvent.Move(new Vector2(5, 700)));
        screen.Host.Step(2);
        Assert.Null(ShownTip);
    }
}
