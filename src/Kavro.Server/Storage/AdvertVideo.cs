using System.Diagnostics;
using System.Globalization;

namespace Kavro.Server.Storage;

/// <summary>An advert's clip as it is put in: the MP4 file's bytes and its own length as ffprobe reads it.</summary>
public sealed record AdvertVideo(byte[] Bytes, TimeSpan Length)
{
    /// <summary>The largest clip taken: house adverts are short clips.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>An MP4 file opens with a box whose type is "ftyp".</summary>
    public static bool LooksLikeMp4(ReadOnlySpan<byte> video) => video.Length >= 12 && video.Slice(4, 4).SequenceEqual("ftyp"u8);

    /// <summary>Reads a clip from a file.</summary>
    /// <exception cref="InvalidDataException">The file is missing, too large, no MP4 file, or has no length ffprobe can read; the message says which.</exception>
    public static async Task<AdvertVideo> ReadAsync(string path, CancellationToken cancel = default)
    {
        var file = new FileInfo(path);
        if (!file.Exists) throw new InvalidDataException("no such file");
        if (file.Length > MaxBytes) throw new InvalidDataException($"larger than {MaxBytes >> 20} MB; house adverts are short clips");
        var bytes = await File.ReadAllBytesAsync(path, cancel);
        if (!LooksLikeMp4(bytes)) throw new InvalidDataException("not an MP4 file");
        var length = await LengthOfAsync(path, cancel)
            ?? throw new InvalidDataException("not a video ffprobe can read: its length is unknown, so its award could not wait for it");
        return new AdvertVideo(bytes, length);
    }

    /// <summary>The container's duration by ffprobe; null when ffprobe cannot read one (or is not installed).</summary>
    public static async Task<TimeSpan?> LengthOfAsync(string path, CancellationToken cancel = default)
    {
        var info = new ProcessStartInfo("ffprobe", ["-v", "error", "-show_entries", "format=duration", "-of", "default=nw=1:nk=1", path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var probe = Process.Start(info)!;
            var errors = probe.StandardError.ReadToEndAsync(cancel);
            var text = await probe.StandardOutput.ReadToEndAsync(cancel);
            await errors;
            await probe.WaitForExitAsync(cancel);
            return probe.ExitCode == 0 && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                && seconds > 0 && double.IsFinite(seconds)
                ? TimeSpan.FromSeconds(seconds)
                : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
