using System.Collections;

namespace KavoHome.Platform;

/// <summary>A running timed sequence; also something other sequences can wait on.</summary>
public sealed class Sequence : IPendingOperation
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAtGame = double.NegativeInfinity, ResumeAtReal = double.NegativeInfinity;
    internal IPendingOperation? WaitingOn;
    internal bool WaitingEndOfFrame;
    internal long YieldFrame = -1;

    internal Sequence(Component owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }
    /// <summary>The last value the sequence yielded.</summary>
    public object? Current { get; internal set; }

    public override string ToString() => $"sequence '{Name}' of {Owner}";
}

/// <summary>Runs a sequence and keeps the last value it yielded, for sequences that hand back a result.</summary>
public sealed class SequenceWithData
{
    private readonly IEnumerator _target;

    public SequenceWithData(Component owner, IEnumerator target)
    {
        _target = target;
        Sequence = owner.StartSequence(Run(), SequenceRunner.NameOf(target));
    }

    /// <summary>Yield this to wait for the wrapped sequence.</summary>
    public Sequence Sequence { get; }
    public object? Result { get; private set; }
    public bool IsDone => Sequence.IsDone;

    private IEnumerator Run()
    {
        while (_target.MoveNext())
        {
            Result = _target.Current;
            yield return Result;
        }
    }
}
