namespace Zelvora.Server.Tests.Fixtures;

/// <summary>A clock that stands still until a test moves it, starting at the real time.</summary>
public sealed class HandClock : TimeProvider
{
    private long _ticks = DateTimeOffset.UtcNow.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
