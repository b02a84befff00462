using System.Collections.Concurrent;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;

namespace Kavro.Platform.Host;

/// <summary>
/// One running world: clock, scenes, tasks, timed calls, tweens, input, resources and services.
/// A host calls <see cref="Frame"/> once per frame on the main thread.
/// </summary>
public sealed class Engine
{
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly Stack<List<Component>> spareLists = new();
    private float fixedAccumulator;

    public Engine(Log? log = null)
    {
        Log = log ?? new Log();
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Tasks = new TaskRunner(Time, Log);
        Timers = new TimedCalls(Time, Log);
        Tweens = new TweenRunner(Time);
        Input = new InputSystem(Log);
        Resources = new ResourceRegistry();
        Services = new ServiceRegistry();
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public TaskRunner Tasks { get; }
    public TimedCalls Timers { get; }
    public TweenRunner Tweens { get; }
    public InputSystem Input { get; }
    public ResourceRegistry Resources { get; }
    public ServiceRegistry Services { get; }

    /// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Frame rate the host aims for; the host applies changes.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Graphics quality level (0 lowest).</summary>
    public int QualityLevel { get; set; } = 3;

    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the host returns; an automation failure sets it.</summary>
    public int ExitCode { get; set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Whether the last frame may show something new: input arrived, queued work, a task, a timed call
    /// or a tween ran, a scene loads, or something moved, appeared, vanished or asked through
    /// <see cref="MarkChanged"/>. A host may skip drawing frames in which nothing changed.
    /// </summary>
    public bool Changed { get; private set; }

    /// <summary>Tells the engine that this frame shows something new that it cannot see for itself.</summary>
    public void MarkChanged() => Changed = true;

    /// <summary>Fires once per physics step, before the components' physics hooks.</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>How many posted pieces of work wait for the next frame (tests wait on it for a worker's answer).</summary>
    public int QueuedWork => mainThreadQueue.Count;

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds)
    {
        Time.Advance(seconds);
        Changed = false;
        while (mainThreadQueue.TryDequeue(out var action))
        {
            Changed = true;
            Guard("main-thread work", action);
        }
        if (Input.BeginFrame()) Changed = true;

        fixedAccumulator += Time.DeltaTime;
        while (fixedAccumulator >= Time.FixedDeltaTime)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            PhysicsStep?.Invoke(Time.FixedDeltaTime);
            ForEachRunning(Hook.FixedUpdate);
        }

        // Components that start this frame get their first update in the same frame.
        var live = RunningComponents();
        foreach (var c in live)
            if (!c.Started && c.IsActiveAndEnabled) Call(c, Hook.Start);
        foreach (var c in live)
            if (c.Started && c.IsActiveAndEnabled) Call(c, Hook.Update);
        ReturnList(live);

        if (Tasks.Resume()) Changed = true;
        if (Timers.Run()) Changed = true;
        if (Tweens.Count > 0) Changed = true;
        Tweens.Advance();
        ForEachRunning(Hook.LateUpdate);

        if (Scenes.IsLoading) Changed = true;
        Scenes.Tick();
        Scenes.FlushDestroyed();
    }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void Pause(bool paused) => ForEachRunning(paused ? Hook.Pause : Hook.Resume);

    private enum Hook { Start, Update, FixedUpdate, LateUpdate, Pause, Resume }

    // The lists are reused frame after frame; a hook that runs a nested pass gets a list of its own.
    private List<Component> RunningComponents()
    {
        var list = spareLists.Count > 0 ? spareLists.Pop() : [];
        Scenes.CollectActive(list);
        return list;
    }

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    private void ForEachRunning(Hook hook)
    {
        var live = RunningComponents();
        foreach (var c in live)
            if (c.Started && c.IsActiveAndEnabled) Call(c, hook);
        ReturnList(live);
    }

    // A failing component is logged and the frame goes on, as a user expects of a game.
    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start: c.RunStart(); break;
                case Hook.Update: c.Update(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.Pause: c.OnApplicationPause(true); break;
                case Hook.Resume: c.OnApplicationPause(false); break;
            }
        }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on \"{c.GameObject.Path}\" failed: {e}"); }
    }

    private void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{what} failed: {e}"); }
    }
}
