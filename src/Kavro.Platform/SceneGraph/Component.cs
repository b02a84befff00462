using Kavro.Platform.Host;
using Kavro.Platform.Tasks;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks at fixed moments: Awake on
/// creation (first time active), OnEnable/OnDisable, Start before the first frame, Update every
/// frame, LateUpdate after every frame, FixedUpdate every physics step, contact hooks (see <see cref="Contacts"/>),
/// OnApplicationPause, OnDestroy; components
/// are visited in scene order (roots in order, depth first, components in the order added).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public GameTime Time => Engine.Time;
    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsRunning { get; private set; }

    /// <summary>A disabled component keeps its object but gets no frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Awoken) Engine.MarkChanged();
            if (!Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) Enable();
            else Disable();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnCollisionEnter(Contact contact) { }
    protected internal virtual void OnCollisionExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Contact contact) { }
    protected internal virtual void OnTriggerExit(Contact contact) { }

    // Scene access, the way components find each other.
    public GameObject? Find(string nameOrPath) => Engine.Scenes.Find(nameOrPath);
    public GameObject? FindWithTag(string tag) => Engine.Scenes.FindWithTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject target) => Engine.Scenes.Destroy(target);

    /// <summary>Removes a component (this one or another) from its object at the end of the frame.</summary>
    public void Destroy(Component target) => Engine.Scenes.Destroy(target);

    // Step-wise tasks and timed calls owned by this component.
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => Engine.Tasks.Start(routine, this);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Tasks.StopAll(this);

    /// <summary>Calls the named public or private operation of this component after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string operation, float delay) => Engine.Timers.Invoke(this, operation, delay);
    public void CancelInvoke() => Engine.Timers.Cancel(this, null);
    public void CancelInvoke(string operation) => Engine.Timers.Cancel(this, operation);
    public bool IsInvoking(string operation) => Engine.Timers.IsPending(this, operation);

    internal void Attach(GameObject owner) => GameObject = owner;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (enabled) Enable();
    }

    internal void Deactivate()
    {
        if (Awoken && enabled && IsRunning) Disable();
    }

    private void Enable()
    {
        if (IsRunning) return;
        IsRunning = true;
        OnEnable();
    }

    private void Disable()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Engine.Tasks.StopAll(this);
        OnDisable();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void DestroyNow(bool wasActive)
    {
        if (IsDestroyed) return;
        if (wasActive) Deactivate();
        IsDestroyed = true;
        Engine.Tasks.StopAll(this);
        Engine.Timers.Cancel(this, null);
        if (Awoken) OnDestroy();
    }
}
