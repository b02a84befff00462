namespace Kavro.Server.Cli;

/// <summary>A command line that cannot be run; the program prints the message and the usage.</summary>
public sealed class UsageException(string message) : Exception(message);
