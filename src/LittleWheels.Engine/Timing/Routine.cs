using System.Collections;

namespace LittleWheels.Engine.Timing;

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
