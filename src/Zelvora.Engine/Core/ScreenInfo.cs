namespace Zelvora.Engine.Core;

/// <summary>The window's size in pixels and the sleep time-out the app asks for.</summary>
public sealed class ScreenInfo
{
    /// <summary>The sleep time-out value meaning "never sleep".</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep time-out value meaning "as the system is set".</summary>
    public const int SystemSetting = -2;

    private int _sleepTimeout = SystemSetting;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Raised when the app changes the sleep time-out; the desktop host inhibits the screensaver for <see cref="NeverSleep"/>.</summary>
    public event Action<int>? SleepTimeoutChanged;

    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (_sleepTimeout == value) return;
            _sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }
}
