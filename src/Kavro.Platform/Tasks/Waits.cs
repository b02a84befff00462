namespace Kavro.Platform.Tasks;

/// <summary>Yielded by a task to resume after the given number of seconds of game time.</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Yielded by a task to resume on the first frame the condition holds.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Yielded by a task to resume on the first frame the condition no longer holds.</summary>
public sealed record WaitWhile(Func<bool> Condition);
