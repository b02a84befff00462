using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Kavro.App.Tests.Support;

/// <summary>Runs the real program (built beside the tests) and collects what it printed.</summary>
public static class KavroProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The server program, which the app starts beside itself when <c>KAVRO_SERVER_DLL</c> names it.</summary>
    public static string ServerProgram => Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll");

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables to set, or to remove when the value is null.</param>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var running = Start(environment, args);
        return running.Finish(timeout);
    }

    public static Result Run(TimeSpan timeout, ProcessStartInfo start)
    {
        using var running = Start(start);
        return running.Finish(timeout);
    }

    /// <summary>Starts the program and hands it back while it runs, so a test can act on it from outside.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args) => Start(Info(environment, args));

    public static Running Start(ProcessStartInfo start) =>
        new(Process.Start(start)!, string.Join(' ', start.ArgumentList));

    /// <summary>How to start the program; <paramref name="prefix"/> is a command that runs it, such as unshare.</summary>
    public static ProcessStartInfo Info(IReadOnlyDictionary<string, string?> environment, IEnumerable<string> args, params string[] prefix)
    {
        var command = prefix.Concat(["dotnet", Path.Combine(AppContext.BaseDirectory, "Kavro.dll")]).Concat(args).ToList();
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        return start;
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

        /// <summary>Sends a signal such as TERM, INT or KILL.</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        /// <summary>Waits for the end; the exit code, or null when the program still runs.</summary>
        public int? WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout) ? process.ExitCode : null;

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
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
