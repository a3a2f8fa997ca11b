namespace Zelvora.Engine.Steps;

/// <summary>A running sequential step; <see cref="IsDone"/> once it finished, failed or was stopped.</summary>
public sealed class StepHandle
{
    internal StepHandle(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }
}
