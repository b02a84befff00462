/*
 * Checks that ClipLoader turns a stereo WAV into a mono clip at the mixer's rate, and that a
 * missing or damaged file gives null and an error text instead of an exception. Files are written
 * to a temporary directory that belongs to one test.
 */
using System.Buffers.Binary;
using Kavro.Platform.Audio;

namespace Kavro.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public sealed class ClipLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases share no files and Dispose() deletes
    /// only its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-clips-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A 16-bit stereo WAV at 44.1 kHz: a 440 Hz tone on the left, silence on the right.</summary>
    private string StereoWav(float seconds)
    {
        const int rate = 44100;
        var frames = (int)(seconds * rate);
        // A frame is two 2-byte samples; only the first is written, so the right channel stays
        // zero.
        var data = new byte[frames * 4];
        for (var i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 4), (short)(16000 * MathF.Sin(2 * MathF.PI * 440 * i / rate)));
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        // The RIFF size counts what follows it: 4 bytes of WAVE, 24 of the fmt chunk and 8 of data
        // header, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var path = Path.Combine(dir, "tone.wav");
        File.WriteAllBytes(path, s.ToArray());
        return path;
    }

    [Fact]
    public void Wav_IsReadAsMono_AtTheMixersRate()
    {
        var clip = ClipLoader.Load(StereoWav(0.5f), out var error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(AudioMixer.OutputSampleRate, clip.Frequency);
        Assert.Equal(0.5f, clip.Length, 2);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        // Relabelling 44.1 kHz samples as 48 kHz without resampling would move the tone to about
        // 479 Hz, outside this range.
        Assert.InRange(Spectrum.Of(samples, clip.Frequency).DominantFrequency(), 435f, 445f);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("damaged.wav", "RIFF....WAVEjunk")]
    [InlineData("empty.ogg", "")]
    public void MissingOrDamagedFile_GivesNoClip_AndSaysWhy(string name, string? content)
    {
        var path = Path.Combine(dir, name);
        if (content != null) File.WriteAllText(path, content);
        Assert.Null(ClipLoader.Load(path, out var error));
        Assert.Contains(name, error);
    }
}
