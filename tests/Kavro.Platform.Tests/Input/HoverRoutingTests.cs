/*
 * Checks the order of pointer enter and exit events as the pointer moves over two siblings inside
 * a card. Each object gets a HoverJournal that writes to one shared list, so the list shows the
 * order across objects.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tests.UI;

namespace Kavro.Platform.Tests.Input;

public class HoverRoutingTests
{
    private sealed class HoverJournal : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public required List<string> Journal { get; init; }
        public void OnPointerEnter(PointerEventData e) => Journal.Add(GameObject.Name + ".enter");
        public void OnPointerExit(PointerEventData e) => Journal.Add(GameObject.Name + ".exit");
    }

    [Fact]
    public void MovingBetweenSiblings_ExitsAndEntersOnlyWhatChanged_ParentsFirstOnTheWayIn()
    {
        var ui = new UiScene();
        var journal = new List<string>();
        var card = ui.Box("Card", Vector2.Zero, new Vector2(400, 200));
        var left = ui.Box("Left", new Vector2(-100, 0), new Vector2(100, 100), card);
        var right = ui.Box("Right", new Vector2(100, 0), new Vector2(100, 100), card);
        foreach (var go in new[] { card, left, right }) go.AddComponent(new HoverJournal { Journal = journal });

        foreach (var target in new[] { left, right })
        {
            // The pointer jumps from centre to centre in one step and stays inside the card, so
            // the card must report nothing between the two.
            ui.Host.Send(InputEvent.Move(ui.CenterOf(target)));
            ui.Host.Step();
        }
        // This point lies outside the card, so the child exits first and then its parent.
        ui.Host.Send(InputEvent.Move(new Vector2(5, 5)));
        ui.Host.Step();
        Assert.Equal(["Card.enter", "Left.enter", "Left.exit", "Right.enter", "Right.exit", "Card.exit"], journal);
    }
}
