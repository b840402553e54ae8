namespace Orvandel.Engine.Timing;

public enum WaitKind { Seconds, Frame, Until, Task }

/// <summary>What a timed sequence yields: a number of seconds, one frame, a condition, or another task.</summary>
public readonly struct Wait
{
    public readonly WaitKind kind;
    public readonly float seconds;
    public readonly Func<bool>? condition;
    public readonly TaskHandle? task;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition, TaskHandle? task)
    {
        this.kind = kind; this.seconds = seconds; this.condition = condition; this.task = task;
    }

    public static Wait Seconds(float s) => new(WaitKind.Seconds, s, null, null);
    public static readonly Wait Frame = new(WaitKind.Frame, 0, null, null);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);
    /// <summary>Waits until the other task has finished or was stopped.</summary>
    public static Wait For(TaskHandle other) => new(WaitKind.Task, 0, null, other);
}
