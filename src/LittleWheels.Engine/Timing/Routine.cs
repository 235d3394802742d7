using System.Collections;

namespace LittleWheels.Engine.Timing;

/// <summary>Something a routine can wait on until it says it is done.</summary>
public abstract class CustomYield
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits N seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resumes at the end of the current frame, after the late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil : CustomYield
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYield
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>
/// A routine body that can be used again: the runner hands it back once its routine has ended and no step of it
/// is running, so that steady play starts routines without making garbage.
/// </summary>
public interface IReusableRoutineBody
{
    void Release();
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, EndOfFrame, Custom, Other }

    // The running body; outer bodies wait in Outer only while a nested routine runs (rare, so made on demand).
    internal IEnumerator Top;
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal CustomYield? WaitOn;
    internal Routine? WaitRoutine;
    internal int StartFrame;
    // Counts restarts, so a step that restarted its own routine does not go on with the old body.
    internal int Version;
    // In the runner's list (which drops ended routines only at the end of a pass).
    internal bool Listed;

    public Component Owner { get; }
    public string? Name { get; private set; }
    public bool IsDone { get; private set; }

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Top = body;
    }

    /// <summary>Stops the routine; nothing of it runs again. Safe from inside its own step.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner._routines?.Remove(this);
    }

    internal void Finish() => Stop();

    /// <summary>The handle made ready for a new body (only once it has stopped).</summary>
    internal void Reset(IEnumerator body, string? name, int frame)
    {
        Top = body;
        Outer?.Clear();
        Wait = WaitKind.Frame;
        WaitOn = null;
        WaitRoutine = null;
        ResumeAt = 0;
        StartFrame = frame;
        Name = name;
        Version++;
        IsDone = false;
    }
}
