/*
 * Builds the message for a camera that did not open, naming the programs that hold it when there
 * are any and otherwise giving the reason with general checks.
 */
using System.Globalization;

namespace Zelvora.Platform.Camera;

/// <summary>Says in plain words why a camera did not open and what frees it.</summary>
public static class CameraTrouble
{
    public static string Describe(string deviceName, string? devicePath, string reason, IReadOnlyList<DeviceHolder> holders)
    {
        string where = string.IsNullOrEmpty(devicePath) ? "" : $" ({devicePath})";
        if (holders.Count > 0)
        {
            string names = string.Join(", ", holders.Select(h => string.Create(CultureInfo.CurrentCulture, $"{h.Name} (process {h.ProcessId})")));
            // Ids are joined by spaces so one command ends every holder: processes 812 and 907
            // give "kill 812 907".
            string kill = string.Join(" ", holders.Select(h => h.ProcessId.ToString(CultureInfo.InvariantCulture)));
            return $"The camera \"{deviceName}\"{where} is in use by {names}. Close that program, or end it with \"kill {kill}\" in a terminal, then choose Try again.";
        }
        // The permission hint needs a path to name, so without one the sentence closes up around
        // the empty string.
        string permission = string.IsNullOrEmpty(devicePath) ? "" : $" and that your account may use {devicePath} (the \"video\" group)";
        return $"The camera \"{deviceName}\"{where} could not be opened ({reason}). Check that no other program is using it{permission}, then choose Try again.";
    }
}
