using Kavro.Platform.Audio;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The ringing phone: while the active character is within <see cref="RingDistance"/> its display
/// blinks (off 0.2 s, on 0.3 s) and it rings until a character touches it; further away it is quiet.
/// </summary>
public class Phone : Component
{
    public const float RingDistance = 5f;
    public const float BlinkPeriod = 0.5f, BlinkOff = 0.2f;

    public GameObject? display;
    public MeshRenderer? displayRender;
    public AudioSource? audioSource;
    public bool isTouchToPlayer;

    protected override void Start()
    {
        display = GameObject.Find("Display");
        displayRender = display?.GetComponent<MeshRenderer>();
        audioSource = display?.GetComponent<AudioSource>();
        if (audioSource == null) return;
        audioSource.Clip ??= Engine.Resources.Load<AudioClip>(SoundEffects.PhoneRing);
        audioSource.outputAudioMixerGroup ??= Engine.Services.Find<AudioMixer>()?.FindGroup(StandardMixer.Sfx);
    }

    protected override void Update()
    {
        if (GameManagerHelper.instace?.activeCh is not { IsDestroyed: false } active) return;
        if (System.Numerics.Vector3.Distance(active.Transform.Position, Transform.Position) < RingDistance)
        {
            if (displayRender != null) displayRender.Enabled = Time.Time % BlinkPeriod >= BlinkOff;
            if (!isTouchToPlayer && audioSource is { isPlaying: false }) audioSource.Play();
        }
        else if (audioSource is { isPlaying: true }) audioSource.Stop();
    }

    // Hidden in a hand, the phone's contacts ended without telling it; shown again, nobody touches it.
    protected override void OnDisable() => isTouchToPlayer = false;

    protected override void OnCollisionEnter(Contact contact) => Touched(contact.Other, true);
    protected override void OnTriggerEnter(Contact contact) => Touched(contact.Other, true);
    protected override void OnCollisionExit(Contact contact) => Touched(contact.Other, false);
    protected override void OnTriggerExit(Contact contact) => Touched(contact.Other, false);

    private void Touched(GameObject other, bool begins)
    {
        if (other.Tag != MainCharector.PlayerTag) return;
        isTouchToPlayer = begins;
        if (begins) audioSource?.Stop();
    }
}
