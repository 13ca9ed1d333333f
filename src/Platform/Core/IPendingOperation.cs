namespace KavoHome.Platform;

/// <summary>Anything a timed sequence can wait on: it resumes on the first frame that finds it done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
