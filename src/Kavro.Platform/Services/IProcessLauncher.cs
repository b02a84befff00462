namespace Kavro.Platform.Services;

/// <summary>Starts helper programs of the desktop. Arguments go to the program one by one, never through a shell.</summary>
public interface IProcessLauncher
{
    /// <summary>Whether a program of this name is on the search path (or is an existing file).</summary>
    bool IsAvailable(string program);

    /// <summary>Starts a program without waiting for it; <paramref name="input"/> is written to its standard input.
    /// False when it could not be started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments, string? input = null);

    /// <summary>Runs a program to its end and returns its standard output, or null when it failed.</summary>
    string? Run(string program, IReadOnlyList<string> arguments);
}
