using Kavro.Platform.Audio;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Media;

/// <summary>
/// Plays a movie file into a texture and through an audio source on the same object: play, pause,
/// seek and an end event. The file is read in the background (length and sound first, pictures
/// streamed by a <see cref="MovieDecoder"/>); the picture follows the player's own clock.
/// </summary>
public sealed class MoviePlayer : Component
{
    public const int Width = 1280;
    public const int Height = 720;
    public const double FrameRate = 30;

    private MovieDecoder? decoder;
    private float[]? sound;
    private AudioSource? speaker;
    private double decoderStart;
    private long framesShown;
    private int opening;
    private bool playWhenPrepared;

    /// <summary>The pictures, one texture updated in place.</summary>
    public Texture Output { get; } = new(new ImageData(Width, Height), "movie");

    public string? Url { get; private set; }
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Asked to play before the file was read: it starts once it is.</summary>
    public bool WillPlay => playWhenPrepared;
    /// <summary>Seconds from the movie's start.</summary>
    public double time { get; private set; }
    public double length { get; private set; }
    /// <summary>Why the last file could not be played, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The movie reached its end.</summary>
    public event Action? loopPointReached;

    private AudioSource Speaker => speaker ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    /// <summary>Reads the file in the background; <see cref="isPrepared"/> tells when it can play.</summary>
    public void Prepare(string url)
    {
        Stop();
        Url = url;
        Error = null;
        var ticket = ++opening;
        var rate = Engine.Services.Find<AudioMixer>()?.SampleRate ?? AudioMixer.OutputSampleRate;
        Task.Run(() =>
        {
            var read = File.Exists(url) ? MovieSound.Read(url, rate) : null;
            Engine.Post(() =>
            {
                if (ticket != opening || IsDestroyed) return;
                if (read is not { } movie)
                {
                    Error = File.Exists(url) ? $"{url} is no movie this computer can play." : $"{url} is missing.";
                    Engine.Log.Warn(Error);
                    return;
                }
                (length, sound) = movie;
                isPrepared = true;
                if (playWhenPrepared) Play();
            });
        });
    }

    /// <summary>
    /// The file was moved while open: pictures come from its new place from now on. A decoder already
    /// started is started again there, as it may have looked for the file after it went.
    /// </summary>
    public void Moved(string from, string to)
    {
        if (Url != from) return;
        Url = to;
        if (decoder != null) StartDecoder(time);
    }

    public void Play()
    {
        if (!isPrepared)
        {
            playWhenPrepared = Url != null;
            return;
        }
        if (isPlaying) return;
        if (time >= length) time = 0;
        isPlaying = true;
        StartAt(time);
    }

    public void Pause()
    {
        playWhenPrepared = false;
        if (!isPlaying) return;
        isPlaying = false;
        Speaker.Pause();
    }

    /// <summary>Moves to <paramref name="seconds"/> (kept inside the movie); a playing movie plays on from there.</summary>
    public void Seek(double seconds)
    {
        if (!isPrepared) return;
        time = Math.Clamp(seconds, 0, length);
        if (isPlaying) StartAt(time);
        else
        {
            // A paused movie shows the picture at the new place.
            StartDecoder(time);
            Speaker.Stop();
        }
    }

    /// <summary>Stops and forgets the file.</summary>
    public void Stop()
    {
        ++opening;
        isPlaying = isPrepared = playWhenPrepared = false;
        time = length = 0;
        sound = null;
        Url = null;
        decoder?.Dispose();
        decoder = null;
        speaker?.Stop();
    }

    private void StartAt(double seconds)
    {
        StartDecoder(seconds);
        var clip = MovieSound.From(sound, seconds, Engine.Services.Find<AudioMixer>()?.SampleRate ?? AudioMixer.OutputSampleRate);
        Speaker.Stop();
        Speaker.Clip = clip;
        if (clip != null) Speaker.Play();
    }

    private void StartDecoder(double seconds)
    {
        decoder?.Dispose();
        decoder = MovieDecoder.Open(Url!, seconds, Width, Height, FrameRate, out var error);
        if (decoder == null) Error = error;
        decoderStart = seconds;
        framesShown = 0;
    }

    protected internal override void Update()
    {
        if (decoder == null) return;
        if (isPlaying) time = Math.Min(length, time + Time.UnscaledDeltaTime);
        // The newest frame that is due: the first one at once, later ones by the clock.
        var due = Math.Max(1, (long)((time - decoderStart) * FrameRate) + 1);
        ImageData? latest = null;
        while (framesShown < due && decoder.NextPicture() is { } picture)
        {
            latest = picture;
            framesShown++;
        }
        if (latest != null) Output.SetPixels(latest);
        if (isPlaying && (time >= length || decoder.Ended && framesShown < due))
        {
            isPlaying = false;
            time = length;
            Speaker.Stop();
            loopPointReached?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        Stop();
        Output.Dispose();
    }
}
