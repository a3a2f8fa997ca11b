namespace Zelvora.Engine.Input;

/// <summary>The system clipboard's text; the desktop host supplies the window system's, headless runs keep it in memory.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard private to this process: the default until a host installs the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
