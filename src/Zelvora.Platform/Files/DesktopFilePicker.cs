using Zelvora.Engine;
using Zelvora.Platform.Desktop;

namespace Zelvora.Platform.Files;

/// <summary>
/// The picker the desktop offers: the portal's file chooser where a portal answers on the session bus, else zenity or
/// kdialog where installed, else the app's own picker. <c>ZELVORA_FILE_PICKER</c> (portal, zenity, kdialog, in-app)
/// names one outright. A desktop picker that fails to open falls back to the app's own.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const string Setting = "ZELVORA_FILE_PICKER";

    private readonly GameEngine _engine;
    private readonly Func<string, string?> _variable;
    private readonly InAppFilePicker _inApp;

    public DesktopFilePicker(GameEngine engine, Func<string, string?>? variable = null)
    {
        _engine = engine;
        _variable = variable ?? Environment.GetEnvironmentVariable;
        _inApp = new InAppFilePicker(engine);
    }

    public async Task<FilePickResult> PickFileAsync(FilePickRequest request)
    {
        var chosen = await ChooseAsync().ConfigureAwait(false);
        if (chosen is not InAppFilePicker)
        {
            try
            {
                return await chosen.PickFileAsync(request).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _engine.Log.Warning($"The desktop's file chooser did not open ({e.Message}); using the app's own");
            }
        }
        return await InAppAsync(request).ConfigureAwait(false);
    }

    // The in-app window is built on the main thread, whichever thread the choice finished on.
    private Task<FilePickResult> InAppAsync(FilePickRequest request)
    {
        var answer = new TaskCompletionSource<FilePickResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        _engine.MainThread.Post(() => _inApp.PickFileAsync(request).ContinueWith(t => answer.TrySetResult(t.Result), TaskScheduler.Default));
        return answer.Task;
    }

    private async Task<IFilePicker> ChooseAsync()
    {
        switch (_variable(Setting)?.Trim().ToLowerInvariant())
        {
            case PortalFilePicker.Name: return new PortalFilePicker(log: _engine.Log);
            case DialogToolPicker.Zenity: return new DialogToolPicker(DialogToolPicker.Zenity, _engine.Log);
            case DialogToolPicker.Kdialog: return new DialogToolPicker(DialogToolPicker.Kdialog, _engine.Log);
            case InAppFilePicker.Name: return _inApp;
        }
        if (await PortalFilePicker.IsAvailableAsync().ConfigureAwait(true)) return new PortalFilePicker(log: _engine.Log);
        foreach (var tool in new[] { DialogToolPicker.Zenity, DialogToolPicker.Kdialog })
        {
            if (ExternalCommand.Exists(tool)) return new DialogToolPicker(tool, _engine.Log);
        }
        return _inApp;
    }
}
