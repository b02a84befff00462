namespace Kavro.Platform.Tasks;

/// <summary>An operation a step-wise task can wait for: the task resumes the frame after it is done.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
