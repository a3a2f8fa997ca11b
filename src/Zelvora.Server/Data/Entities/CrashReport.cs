namespace Zelvora.Server.Data.Entities;

/// <summary>A crash or handled-exception report taken in by the crash intake.</summary>
public sealed class CrashReport
{
    public int Id { get; set; }

    /// <summary>The reporter's own id for the event; a report sent again after a lost reply is kept once.</summary>
    public string EventId { get; set; } = "";
    public long ReceivedAtMs { get; set; }
    public long OccurredAtMs { get; set; }
    public bool Handled { get; set; }
    public string Level { get; set; } = "";
    public string ExceptionType { get; set; } = "";
    public string Message { get; set; } = "";
    public string Release { get; set; } = "";
    public string Platform { get; set; } = "";
    public string Stack { get; set; } = "";

    /// <summary>The event as it arrived, for what the page does not show.</summary>
    public string Payload { get; set; } = "";
}
