/*
 * Sends a burst of refusals through a RefusalLog and compares the lines that come out, with no
 * real waiting. MinuteClock captures the log's timer callback so the test can fire it by hand, and
 * LineLogger keeps the formatted lines in order.
 */
using Kavro.Server.Api;
using Microsoft.Extensions.Logging;

namespace Kavro.Server.Tests;

/// <summary>Refusals anyone can cause cost a few lines a minute and one count line, however many come.</summary>
public sealed partial class RefusalLogTests
{
    [Fact]
    public void Write_ManyInAMinute_FirstFewThenOneCountLineAMinute()
    {
        var clock = new MinuteClock();
        var lines = new LineLogger();
        using var log = new RefusalLog(lines, clock);

        // The lambdas share one loop variable, so the numbers come out as 0, 1, 2 only if Write
        // runs the lambda before it returns.
        for (var i = 0; i < 1000; i++) log.Write(l => Refused(l, i));
        clock.Minute();
        log.Write(l => Refused(l, -1));
        clock.Minute();

        // With a limit of 5 this would be "refused 0" to "refused 4", then a count of 995, then
        // "refused -1". The second minute dropped nothing, so its tick must add no line.
        Assert.Equal([.. Enumerable.Range(0, RefusalLog.LinesPerMinute).Select(i => $"refused {i}"),
            $"{1000 - RefusalLog.LinesPerMinute} more refused requests in the last minute were not logged", "refused -1"], lines.Lines);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused {N}")]
    private static partial void Refused(ILogger logger, int n);

    /// <summary>A clock whose one timer fires when the test says a minute has passed.</summary>
    private sealed class MinuteClock : TimeProvider
    {
        private TimerCallback? callback;
        private object? state;

        /// <summary>
        /// Runs the callback on the test's own thread, so its lines are in the list on return. The
        /// log must have created its timer first, or callback is null.
        /// </summary>
        public void Minute() => callback!(state);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            Assert.Equal((TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1)), (dueTime, period));
            (this.callback, this.state) = (callback, state);
            return new StillTimer();
        }

        private sealed class StillTimer : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;
            public void Dispose() { }
            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }

    private sealed class LineLogger : ILogger<RefusalLog>
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
