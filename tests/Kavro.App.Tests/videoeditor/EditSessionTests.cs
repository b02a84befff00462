/*
 * Exercises EditSession alone, without a screen or real videos, on three takes of 4, 5 and 6
 * seconds. The theory runs short scripts of moves, removals and selections and compares order and
 * selection as one string; the fact follows trims through a move and past their limits. Both watch
 * the Unsaved flag.
 */
using System.Globalization;
using Kavro.App.VideoEditor;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>The edit's takes: each keeps its own trim through moves and removals, and every change marks the edit unsaved.</summary>
public sealed class EditSessionTests
{
    private static EditSession ThreeTakes()
    {
        // Added with change: false, the takes leave the session saved; the last one added, "c",
        // ends up selected.
        var session = new EditSession();
        foreach (var (name, length) in new[] { ("a", 4.0), ("b", 5.0), ("c", 6.0) }) session.Add(new EditTake(name, length), change: false);
        return session;
    }

    /// <summary>
    /// Reads as the paths in order, then the selected one: "bac:a" is b, a, c with a selected.
    /// </summary>
    private static string Order(EditSession s) => string.Join("", s.Takes.Select(t => t.Path)) + ":" + s.Selected!.Path;

    /// <summary>
    /// A move beyond either end is refused and leaves the selection alone. Removing the selected
    /// take selects the one that slides into its place, or the new last one. In the final row the
    /// third removal is refused, as one take must stay.
    /// </summary>
    [Theory]
    [InlineData("move 0 1", "bac:a")]
    [InlineData("move 2 -1", "acb:c")]
    [InlineData("move 0 -1", "abc:c")]
    [InlineData("move 2 5", "abc:c")]
    [InlineData("remove 2", "ab:b")]
    [InlineData("remove 0", "bc:c")]
    [InlineData("select 0,remove 0", "bc:b")]
    [InlineData("select 1,remove 0", "bc:b")]
    [InlineData("remove 0,remove 0,remove 0", "c:c")]
    public void MovesAndRemovals_KeepTheOrderAndTheChoice(string steps, string expected)
    {
        var session = ThreeTakes();
        Assert.False(session.Unsaved);
        foreach (var step in steps.Split(','))
        {
            var p = step.Split(' ');
            var (index, by) = (int.Parse(p[1], CultureInfo.InvariantCulture), p.Length > 2 ? int.Parse(p[2], CultureInfo.InvariantCulture) : 0);
            if (p[0] == "move") session.Move(index, by);
            else if (p[0] == "remove") session.Remove(index);
            else session.Select(index);
        }
        Assert.Equal(expected, Order(session));
        // The rows that end as they began, "abc:c", are the refused moves, and those must not mark
        // the edit unsaved.
        Assert.Equal(expected != "abc:c", session.Unsaved);
    }

    [Fact]
    public void EachTakeKeepsItsTrim_ThroughAMove_AndTheTrimKeepsAFrame()
    {
        var session = ThreeTakes();
        session.Select(0);
        session.SetIn(1);
        session.SetOut(3);
        session.Select(1);
        // Take b is 5 s long, so an end of 9 is held at 5.
        session.SetOut(9);
        session.Move(0, 2);

        Assert.Equal([("b", 0, 5), ("c", 0, 6), ("a", 1, 3)], session.Takes.Select(t => (t.Path, t.In, t.Out)));
        Assert.Equal(2 + 5 + 6, session.KeptLength);
        session.Select(2);
        // The end is at 3, so a start of 4 is held one frame before it. The end set to 0 below is
        // likewise held one frame after that start.
        session.SetIn(4);
        Assert.Equal(3 - EditSession.Frame, session.Selected!.In, 9);
        session.SetOut(0);
        Assert.Equal(session.Selected.In + EditSession.Frame, session.Selected.Out, 9);
        session.Exported();
        Assert.False(session.Unsaved);
        session.SetTitle("Hi", 4, session.TitleColour);
        Assert.True(session.Unsaved);
    }
}
