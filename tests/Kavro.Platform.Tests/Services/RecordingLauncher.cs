/*
 * Takes the place of real processes in service tests: availability comes from the constructor's
 * names, launches are kept in order and output is looked up.
 */
using Kavro.Platform.Services;

namespace Kavro.Platform.Tests.Services;

/// <summary>Records the programs it is asked to start; only the programs it is told of exist.</summary>
internal sealed class RecordingLauncher(params string[] available) : IProcessLauncher
{
    public List<(string Program, string[] Arguments, string? Input)> Started { get; } = new();
    public Dictionary<string, string> Outputs { get; } = new();

    public bool IsAvailable(string program) => available.Contains(program);

    public bool Start(string program, IReadOnlyList<string> arguments, string? input = null)
    {
        // A refused launch leaves no record, so Started holds successful launches only.
        if (!IsAvailable(program)) return false;
        Started.Add((program, arguments.ToArray(), input));
        return true;
    }

    /// <summary>
    /// Looks up "program arg1 arg2", for example "xdg-user-dir VIDEOS". Null means that the program
    /// is unavailable or that no output was set for this exact call.
    /// </summary>
    public string? Run(string program, IReadOnlyList<string> arguments) =>
        IsAvailable(program) ? Outputs.GetValueOrDefault(program + " " + string.Join(' ', arguments)) : null;
}
