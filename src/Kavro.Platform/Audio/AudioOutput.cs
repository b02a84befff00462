using System.Diagnostics;
using Raylib_cs;

namespace Kavro.Platform.Audio;

/// <summary>
/// Drives the mixer from its own thread: one block per audio tick, into a raylib audio stream
/// when a device opens, otherwise on the output's own clock so the taps (the recorder) still get
/// sound in real time. Without a device it says so once and carries on silently.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Samples per audio tick: 10 ms at 48 kHz.</summary>
    public const int BlockFrames = 480;

    private readonly AudioMixer mixer;
    private readonly Action<string> info;
    private readonly Thread thread;
    private readonly ManualResetEventSlim opened = new();
    private volatile bool running = true;

    private AudioOutput(AudioMixer mixer, Action<string> info, bool tryDevice)
    {
        this.mixer = mixer;
        this.info = info;
        thread = new Thread(() => Run(tryDevice)) { IsBackground = true, Name = "Kavro audio", Priority = ThreadPriority.AboveNormal };
        thread.Start();
        // The device is known (and said) before the program goes on. Opening takes milliseconds,
        // seconds only when a sound server is slow to answer.
        opened.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>A device was opened and the mix is heard.</summary>
    public bool Audible { get; private set; }

    /// <summary>Starts feeding the mixer; <paramref name="tryDevice"/> false runs on the clock only (tests, benchmarks).</summary>
    public static AudioOutput Start(AudioMixer mixer, Action<string> info, bool tryDevice = true) => new(mixer, info, tryDevice);

    private void Run(bool tryDevice)
    {
        AudioStream? stream = null;
        try
        {
            if (tryDevice) stream = OpenDevice();
            Audible = stream != null;
            if (!Audible) info("No audio output device: sound is mixed (and recorded) but not heard.");
            opened.Set();
            if (stream is { } s) RunDevice(s);
            else RunClock();
        }
        catch (Exception e)
        {
            info($"Audio output stopped: {e.Message}");
        }
        finally
        {
            opened.Set();
            if (stream is { } s)
            {
                Raylib.UnloadAudioStream(s);
                Raylib.CloseAudioDevice();
            }
        }
    }

    private AudioStream? OpenDevice()
    {
        try
        {
            Host.RaylibLog.Install();
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var s = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(s);
            return s;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private unsafe void RunDevice(AudioStream stream)
    {
        var block = new float[BlockFrames];
        var silent = new float[BlockFrames];
        while (running)
        {
            if (!Raylib.IsAudioStreamProcessed(stream))
            {
                Thread.Sleep(1);
                continue;
            }
            mixer.Render(block);
            fixed (float* p = mixer.DeviceMuted ? silent : block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    private void RunClock()
    {
        var block = new float[BlockFrames];
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (running)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * mixer.SampleRate);
            // After a long stall, skip ahead instead of rushing out a burst of late blocks.
            if (due - rendered > mixer.SampleRate / 2) rendered = due - BlockFrames;
            while (rendered + BlockFrames <= due)
            {
                mixer.Render(block);
                rendered += BlockFrames;
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        running = false;
        thread.Join(TimeSpan.FromSeconds(2));
        opened.Dispose();
    }
}
