using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The identifier the server knows this installation by: made at random the first time and kept in
/// the data folder, in the file and its mirror, so a second data folder on the same machine is a
/// second device and one damaged copy changes nothing.
/// </summary>
public static class InstallationId
{
    public const string FileName = "device-id";

    public static string Load(string dataFolder, Action<string>? log = null) => Load(dataFolder, log, out _);

    /// <param name="outcome">How the kept identifier was found; <see cref="ReadOutcome.Lost"/> when
    /// its copies were all damaged and a new one was made.</param>
    public static string Load(string dataFolder, Action<string>? log, out ReadOutcome outcome)
    {
        var file = new AtomicFile(Path.Combine(dataFolder, FileName), log);
        if (file.TryRead(bytes => Validated(Encoding.ASCII.GetString(bytes).Trim()), out var id))
        {
            outcome = file.Outcome;
            // An older copy of the same identifier is as good as the newest; both copies are made whole again.
            if (outcome == ReadOutcome.Older) outcome = ReadOutcome.Restored;
            if (outcome != ReadOutcome.Intact || !File.Exists(file.MirrorPath)) Repair(file, id, log);
            return id;
        }
        outcome = file.Outcome;
        id = Guid.NewGuid().ToString("N");
        file.Write(Encoding.ASCII.GetBytes(id));
        return id;
    }

    // The identifier is known; a folder that cannot take its copies now gets them on a later start.
    private static void Repair(AtomicFile file, string id, Action<string>? log)
    {
        try { file.Write(Encoding.ASCII.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? Console.Error.WriteLine)($"{file.Path} could not be repaired ({e.Message}); its readable copy is used.");
        }
    }

    private static string Validated(string id) =>
        id.Length == 32 && id.All(char.IsAsciiHexDigitLower) ? id : throw new FormatException("not an installation identifier");
}
