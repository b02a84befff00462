namespace Kavro.Platform.Storage;

/// <summary>A setting, or the settings file, that the program cannot start with; the message names which.</summary>
public sealed class SettingException(string message) : Exception(message);
