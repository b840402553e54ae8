namespace Orvandel.Engine.Platform;

/// <summary>Wall-clock time, read only through this so that tests can fix it.</summary>
public interface IClock
{
    /// <summary>Milliseconds since the Unix epoch, UTC.</summary>
    long UtcMilliseconds { get; }
    /// <summary>The local date and time of the player.</summary>
    DateTime LocalNow { get; }
}
