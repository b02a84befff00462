/*
 * Checks that a model view is due for redraw once per RefreshInterval calls, with 0 acting like 1,
 * and that the order argument staggers views sharing an interval so just one is due per frame.
 */
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ModelViewRefreshTests
{
    [Theory]
    [InlineData(1, 9)]
    [InlineData(3, 3)]
    [InlineData(0, 9)]
    public void View_IsDrawnOncePerInterval(int interval, int expectedDraws)
    {
        var view = new ModelView { RefreshInterval = interval };
        Assert.Equal(expectedDraws, Enumerable.Range(0, 9).Count(_ => view.DueForRefresh(0)));
    }

    [Fact]
    public void Views_WithTheSameInterval_TakeTurns()
    {
        var views = Enumerable.Range(0, 3).Select(_ => new ModelView { RefreshInterval = 3 }).ToList();
        for (var frame = 0; frame < 6; frame++)
            Assert.Single(views.Where((v, order) => v.DueForRefresh(order)));
    }
}
