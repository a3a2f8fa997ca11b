namespace Zelvora.Engine.Timing;

/// <summary>Wall-clock time for stamps in file names and records; injected so tests can fix it.</summary>
public interface ITimeSource
{
    DateTime Now { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    public DateTime Now => DateTime.Now;
}

public sealed class FixedTimeSource(DateTime start) : ITimeSource
{
    public DateTime Now { get; set; } = start;
}

/// <summary>Reads the time from elsewhere each time, so a holder follows a clock that is swapped later.</summary>
public sealed class DelegateTimeSource(Func<DateTime> now) : ITimeSource
{
    public DateTime Now => now();
}
