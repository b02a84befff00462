namespace Kavro.Server.Configuration;

/// <summary>A setting that is missing or out of range; the program stops with its message.</summary>
public sealed class SettingsException(string message) : Exception(message);
