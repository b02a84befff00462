namespace Kavro.App.MainScreen;

/// <summary>A safe address that was handed to the desktop, and whether anything opened it.</summary>
public sealed record LinkOpening(string Address, bool Opened);
