using Kavro.Platform.Audio;
using Kavro.Platform.Media;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// Plays a house advert full-screen under its "Ad" label, picture and sound, through the movie
/// player; the sound goes to the mixer's music group. The skip control shows after 5 seconds; the
/// outcome reports whether the advert played to its end.
/// </summary>
public sealed class AdvertPlayer : Component
{
    public const float SkipAfterSeconds = 5f;

    public RawImage screen = null!;
    public Text title = null!;
    public GameObject skipBtn = null!;

    private MoviePlayer? movie;
    private Action<bool>? outcome;
    private float shown;

    public bool IsPlaying => outcome != null;

    /// <summary>The advert's sound, for the tests and the mixer.</summary>
    public AudioSource? Speaker => GetComponent<AudioSource>();

    public void Play(string path, string advertTitle, Action<bool> onOutcome)
    {
        movie ??= Movie();
        outcome = onOutcome;
        title.text = advertTitle;
        shown = 0;
        skipBtn.SetActive(false);
        screen.Texture = movie.Output;
        GameObject.SetActive(true);
        movie.Prepare(path);
        movie.Play();
    }

    /// <summary>Plays what the slot holds and empties it; only an advert watched to its end pays its reward. Nothing while one plays.</summary>
    public void Play(AdvertSlot slot, Action<AdvertReward> rewarded)
    {
        if (IsPlaying) return;
        var (path, advertTitle, reward) = (slot.VideoPath!, slot.Title!, slot.Take()!);
        Play(path, advertTitle, watched =>
        {
            if (watched) rewarded(reward);
        });
    }

    private MoviePlayer Movie()
    {
        GameObject.AddComponent(new AudioSource { outputAudioMixerGroup = Engine.Services.Find<AudioMixer>()?.FindGroup(StandardMixer.Music) });
        var player = GameObject.AddComponent<MoviePlayer>();
        player.loopPointReached += () => Finish(true);
        return player;
    }

    /// <summary>The skip control: ends the advert early.</summary>
    public void skip() => Finish(false);

    protected override void Update()
    {
        if (outcome == null || movie == null) return;
        if (movie.Error != null)
        {
            // A clip that cannot be played pays nothing and is not waited for.
            Finish(false);
            return;
        }
        shown += Time.UnscaledDeltaTime;
        if (shown >= SkipAfterSeconds) skipBtn.SetActive(true);
    }

    private void Finish(bool watched)
    {
        movie?.Stop();
        GameObject.SetActive(false);
        var report = outcome;
        outcome = null;
        report?.Invoke(watched);
    }
}
