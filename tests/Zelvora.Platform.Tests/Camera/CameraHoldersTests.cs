/*
 * Checks that CameraHolders.Find names the processes that have a device open, and that
 * CameraTrouble.Describe turns the result into advice for the user. A temporary file stands for
 * the device, and a real tail process holds it open. Dispose deletes the file after each test.
 */
using System.Diagnostics;
using Zelvora.Platform.Camera;

namespace Zelvora.Platform.Tests.Camera;

public class CameraHoldersTests : IDisposable
{
    private readonly string _device = Path.Combine(Path.GetTempPath(), $"zelvora-video-{Guid.NewGuid():N}");

    public CameraHoldersTests() => File.WriteAllText(_device, "");

    public void Dispose() => File.Delete(_device);

    [Fact]
    public async Task A_program_holding_the_device_is_named_with_its_process_and_how_to_free_it()
    {
        // A real process with the device file open, as a video call holding /dev/video0 would be.
        using var holder = Process.Start(new ProcessStartInfo("tail") { ArgumentList = { "-f", _device }, RedirectStandardOutput = true })!;
        try
        {
            IReadOnlyList<DeviceHolder> holders = [];
            // Process.Start can return before tail has opened the file, so this asks up to 100
            // times, about two seconds in all.
            for (int i = 0; i < 100 && holders.Count == 0; i++)
            {
                holders = CameraHolders.Find(_device);
                if (holders.Count == 0) await Task.Delay(20);
            }

            var found = Assert.Single(holders);
            Assert.Equal((holder.Id, "tail"), (found.ProcessId, found.Name));
            var message = CameraTrouble.Describe("USB Camera", _device, "Device or resource busy", holders);
            Assert.Equal($"The camera \"USB Camera\" ({_device}) is in use by tail (process {holder.Id}). Close that program, or end it with \"kill {holder.Id}\" in a terminal, then choose Try again.", message);
        }
        finally
        {
            // Disposing a Process does not end the program, so it is killed here even when an
            // assertion fails. Waiting for its exit matters because Kill may return earlier, and
            // the check below expects no holder.
            holder.Kill();
            holder.WaitForExit();
        }
        Assert.Empty(CameraHolders.Find(_device));
    }

    [Fact]
    public void A_device_nobody_holds_is_reported_with_the_reason_and_the_permission_to_check()
    {
        Assert.Empty(CameraHolders.Find(_device));

        // An empty list of holders selects the message with the system's reason instead of the one
        // that names a program.
        var message = CameraTrouble.Describe("USB Camera", "/dev/video0", "Permission denied", []);

        Assert.Equal("The camera \"USB Camera\" (/dev/video0) could not be opened (Permission denied). Check that no other program is using it and that your account may use /dev/video0 (the \"video\" group), then choose Try again.", message);
    }
}
