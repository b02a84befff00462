using Raylib_cs;

namespace Kavro.Platform.Audio;

/// <summary>Reads WAV and OGG files into mono clips at the mixer's rate (raylib decodes and resamples).</summary>
public static class ClipLoader
{
    /// <summary>The clip, or null (with the reason in <paramref name="error"/>) when the file is missing or damaged.</summary>
    public static unsafe AudioClip? Load(string path, out string? error, int sampleRate = AudioMixer.OutputSampleRate)
    {
        error = null;
        if (!File.Exists(path))
        {
            error = $"no file {path}";
            return null;
        }
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave))
            {
                error = $"{path} is not a readable WAV or OGG file";
                return null;
            }
            Raylib.WaveFormat(ref wave, sampleRate, 32, 1);
            var samples = new float[wave.SampleCount];
            var data = Raylib.LoadWaveSamples(wave);
            new ReadOnlySpan<float>(data, samples.Length).CopyTo(samples);
            Raylib.UnloadWaveSamples(data);
            return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, sampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
