namespace Kavro.Server.Storage;

/// <summary>A device's account as registration reports it.</summary>
public sealed record Registration(bool Registered, long Credits, int Notification, string? Watermark);
