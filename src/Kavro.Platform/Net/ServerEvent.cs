namespace Kavro.Platform.Net;

/// <summary>One server-sent event: its type ("message" unless named), its id when it carried one, and its data.</summary>
public sealed record ServerEvent(string Type, string? Id, string Data);
