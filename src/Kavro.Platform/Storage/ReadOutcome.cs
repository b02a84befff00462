namespace Kavro.Platform.Storage;

/// <summary>How a kept document was found when it was read.</summary>
public enum ReadOutcome
{
    /// <summary>Nothing was stored yet.</summary>
    Missing,
    /// <summary>The file itself was sound.</summary>
    Intact,
    /// <summary>The file was damaged or gone; its mirror held the same document, so nothing was lost.</summary>
    Restored,
    /// <summary>Only the backup of the save before the last could be read: the last save is lost.</summary>
    Older,
    /// <summary>Copies existed but none could be read: the document starts empty.</summary>
    Lost,
}
