namespace Kavro.App.Widgets;

/// <summary>What is shared: a text, and a file (a video) or a link to go with it.</summary>
public sealed record ShareItem(string Text, string? FilePath = null, string? Link = null);
