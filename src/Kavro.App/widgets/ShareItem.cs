namespace Kavro.App.Widgets;

/// <summary>What is shared: a text, and a file (a video) or a link to go with it; a video Kavro's own editor can open carries how to open it.</summary>
public sealed record ShareItem(string Text, string? FilePath = null, string? Link = null, VideoEditorRequest? Edit = null);
