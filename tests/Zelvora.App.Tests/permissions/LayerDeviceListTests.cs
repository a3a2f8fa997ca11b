using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Tests.Permissions;

/// <summary>The camera and microphone layers' lists as the consent window reads them.</summary>
public sealed class LayerDeviceListTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stand_ins_for_missing_devices_count_as_none_and_chosen_ones_as_present(bool cameraChosen, bool microphoneChosen)
    {
        var log = new Log();
        // Layers that offer only their stand-ins, as on a machine without devices.
        using var microphone = new MicrophoneService(log, useSynthetic: true);
        var list = new LayerDeviceList(() => new CameraService(log, useSynthetic: true), () => microphone, cameraChosen, microphoneChosen);

        Assert.Equal(new CaptureDevices(0, cameraChosen), list.For(DeviceKind.Camera));
        Assert.Equal(new CaptureDevices(0, microphoneChosen), list.For(DeviceKind.Microphone));
    }
}
