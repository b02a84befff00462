namespace Kavro.Platform.Audio;

/// <summary>
/// The microphone: a recording runs on its own thread and fills a looping live clip at the
/// asked rate; the clip's write position shows how far it got (0 until sound arrives). One
/// recording per device name (null or empty names the default device, or the one the setting
/// names). A device that goes away ends its recording cleanly; the clip keeps what it holds.
/// Recordings still running when the process ends are ended before it exits.
/// </summary>
public sealed class Microphone : IDisposable
{
    // OpenAL tears itself down at exit and aborts when a capture thread still calls into it.
    private static readonly HashSet<Recording> Live = [];

    private readonly Dictionary<string, Recording> recordings = new();
    private readonly Action<string> log;
    private readonly string? preferredDevice;

    static Microphone() => AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();

    public Microphone(Action<string> log, string? preferredDevice = null)
    {
        this.log = log;
        this.preferredDevice = string.IsNullOrWhiteSpace(preferredDevice) ? null : preferredDevice;
    }

    /// <summary>Starts recording into a new clip of <paramref name="lengthSeconds"/>; null when no device could be opened.</summary>
    public AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency)
    {
        var key = Key(deviceName);
        End(deviceName);
        var name = key.Length == 0 ? preferredDevice : key;
        // Listing the devices makes OpenAL look again, so a microphone plugged in since is found.
        if (name != null) OpenAlCapture.DeviceNames();
        var device = OpenAlCapture.Open(name, frequency, frequency / 2);
        if (device == IntPtr.Zero)
        {
            log($"No microphone could be opened ({name ?? "default device"}).");
            return null;
        }
        var clip = AudioClip.CreateLive("Microphone", lengthSeconds, frequency);
        var recording = new Recording(device, clip, loop, name ?? OpenAlCapture.DefaultDeviceName() ?? "default", log);
        recordings[key] = recording;
        log($"Microphone \"{recording.DeviceName}\" recording at {frequency} Hz.");
        return clip;
    }

    public bool IsRecording(string? deviceName) => recordings.TryGetValue(Key(deviceName), out var r) && r.Running;

    /// <summary>The write position in the recording's clip; 0 before anything arrived or when none runs.</summary>
    public int GetPosition(string? deviceName) => recordings.TryGetValue(Key(deviceName), out var r) ? r.Clip.WritePosition : 0;

    public void End(string? deviceName)
    {
        if (!recordings.Remove(Key(deviceName), out var r)) return;
        r.Dispose();
    }

    public void Dispose()
    {
        foreach (var r in recordings.Values) r.Dispose();
        recordings.Clear();
    }

    /// <summary>Ends the recordings of every microphone, those of one never disposed too; the process's end calls it.</summary>
    internal static void EndAll()
    {
        Recording[] left;
        lock (Live) left = [.. Live];
        foreach (var r in left) r.Dispose();
    }

    private static string Key(string? deviceName) => deviceName ?? "";

    private sealed class Recording : IDisposable
    {
        private readonly IntPtr device;
        private readonly Thread thread;
        private readonly bool loop;
        private readonly Action<string> log;
        private volatile bool running = true;

        public Recording(IntPtr device, AudioClip clip, bool loop, string deviceName, Action<string> log)
        {
            this.device = device;
            this.loop = loop;
            this.log = log;
            Clip = clip;
            DeviceName = deviceName;
            thread = new Thread(Capture) { IsBackground = true, Name = "Kavro microphone", Priority = ThreadPriority.AboveNormal };
            lock (Live) Live.Add(this);
            thread.Start();
        }

        public AudioClip Clip { get; }
        public string DeviceName { get; }
        public bool Running => running;

        private void Capture()
        {
            var pcm = new short[4800];
            var samples = new float[pcm.Length];
            var checkedAt = Environment.TickCount64;
            try
            {
                while (running)
                {
                    var n = Math.Min(OpenAlCapture.Available(device), pcm.Length);
                    if (n > 0)
                    {
                        OpenAlCapture.Read(device, pcm.AsSpan(0, n));
                        for (var i = 0; i < n; i++) samples[i] = pcm[i] / 32768f;
                        Clip.Append(samples.AsSpan(0, n));
                        if (!loop && Clip.TotalWritten >= Clip.Samples) break;
                        continue;
                    }
                    if (Environment.TickCount64 - checkedAt > 250)
                    {
                        checkedAt = Environment.TickCount64;
                        if (!OpenAlCapture.IsConnected(device))
                        {
                            log($"The microphone \"{DeviceName}\" went away; its recording ended.");
                            break;
                        }
                    }
                    Thread.Sleep(2);
                }
            }
            finally
            {
                running = false;
                OpenAlCapture.Close(device);
            }
        }

        /// <summary>Stops the capture thread, which closes the device as it ends.</summary>
        public void Dispose()
        {
            running = false;
            if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(2));
            lock (Live) Live.Remove(this);
        }
    }
}
