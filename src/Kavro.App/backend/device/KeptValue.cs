using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// One short value of the installation kept in the data folder, in a file and its mirror: a damaged
/// or missing copy is mended from the other, and a folder that cannot take the mended copy now gets
/// it on a later start.
/// </summary>
internal sealed class KeptValue(string path, Func<byte[], string> decode, Func<string, byte[]> encode, Action<string>? log)
{
    private readonly AtomicFile file = new(path, log);

    public string Path => file.Path;

    /// <summary>The kept value, or null when there is none or no copy could be read (<paramref name="outcome"/> says which).</summary>
    public string? Read(out ReadOutcome outcome)
    {
        if (!file.TryRead(decode, out var value))
        {
            outcome = file.Outcome;
            return null;
        }
        outcome = file.Outcome;
        // An older copy of the same value is as good as the newest; both copies are made whole again.
        if (outcome == ReadOutcome.Older) outcome = ReadOutcome.Restored;
        if (outcome != ReadOutcome.Intact || !File.Exists(file.MirrorPath)) Repair(value);
        return value;
    }

    /// <exception cref="IOException">The value could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void Write(string value) => file.Write(encode(value));

    private void Repair(string value)
    {
        try { Write(value); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? Console.Error.WriteLine)($"{file.Path} could not be repaired ({e.Message}); its readable copy is used.");
        }
    }
}
