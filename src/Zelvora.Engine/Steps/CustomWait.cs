namespace Zelvora.Engine.Steps;

/// <summary>
/// A wait of the app's own making: a step that yields it is asked <see cref="KeepWaiting"/> when it yields and then once
/// per frame, on the main thread, and goes on in the frame the answer is false.
/// </summary>
public abstract class CustomWait : WaitInstruction
{
    public abstract bool KeepWaiting { get; }

    internal sealed override bool ShouldWait(GameEngine engine) => KeepWaiting;
}
