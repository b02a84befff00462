using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tasks;

/// <summary>Runs step-wise tasks: a new task runs at once up to its first wait, then once a frame.</summary>
public sealed class TaskRunner
{
    private readonly GameTime time;
    private readonly Log log;
    private readonly List<Coroutine> running = new();

    internal TaskRunner(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    public int Count => running.Count(c => !c.IsDone);

    public Coroutine Start(IEnumerator<object?> routine, Component? owner = null)
    {
        var task = new Coroutine(routine, owner) { Clock = () => time.Time };
        running.Add(task);
        Step(task);
        return task;
    }

    public void StopAll(Component owner)
    {
        foreach (var c in running)
            if (c.Owner == owner) c.Stop();
    }

    /// <summary>Resumes every task that is ready; tasks started during this pass wait for the next frame.</summary>
    /// <summary>Steps every task; true when one of them ran rather than went on waiting.</summary>
    internal bool Resume()
    {
        var ran = false;
        var count = running.Count;
        for (var i = 0; i < count; i++)
            if (running[i].LastStepFrame != time.FrameCount) ran |= Step(running[i]);
        running.RemoveAll(static c => c.IsDone);
        return ran;
    }

    private bool Step(Coroutine task)
    {
        if (task.Owner is { IsDestroyed: true }) task.Stop();
        task.LastStepFrame = time.FrameCount;
        try { return task.Step(time.Time); }
        catch (Exception e)
        {
            log.Error($"Task of {task.Owner?.GetType().Name ?? "engine"} failed: {e}");
            return true;
        }
    }
}
