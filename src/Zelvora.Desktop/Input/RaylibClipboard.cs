using Raylib_cs;
using Zelvora.Engine.Input;

namespace Zelvora.Desktop.Input;

/// <summary>The window system's clipboard, so text copied in Zelvora pastes elsewhere and the other way round.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
