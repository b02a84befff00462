using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kavro.App.Tests.Support;

/// <summary>Runs the real program (built beside the tests) and collects what it printed.</summary>
public static class KavroProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables to set, or to remove when the value is null.</param>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var running = Start(environment, args);
        return running.Finish(timeout);
    }

    /// <summary>Starts the program and hands it back while it runs, so a test can act on it from outside.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kavro.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return new Running(Process.Start(start)!, string.Join(' ', args));
    }

    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly string command;
        private readonly BlockingCollection<string> lines = [];
        private readonly List<string> output = [];
        private readonly Task<string> errors;
        private readonly Task reading;

        internal Running(Process process, string command)
        {
            this.process = process;
            this.command = command;
            errors = process.StandardError.ReadToEndAsync();
            reading = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
                lines.CompleteAdding();
            });
        }

        /// <summary>Waits until the program prints a line containing <paramref name="text"/>; false when it
        /// ends or the time runs out first.</summary>
        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until && lines.TryTake(out var line, until - DateTime.UtcNow))
            {
                output.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return true;
            }
            return false;
        }

        public Result Finish(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"kavro {command} did not finish in {timeout}");
            }
            reading.Wait(timeout);
            output.AddRange(lines);
            return new Result(process.ExitCode, string.Join('\n', output) + (output.Count > 0 ? "\n" : ""), errors.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
