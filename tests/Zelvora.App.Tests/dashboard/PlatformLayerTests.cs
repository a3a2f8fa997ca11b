/*
 * Checks how DesktopPlatformInfo turns os-release text into a system description, and what it uses
 * when there is no such text.
 */
using Zelvora.Platform.SystemInfo;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>The machine's description for the support mail.</summary>
public sealed class PlatformLayerTests
{
    /// <summary>
    /// PRETTY_NAME wins when present; otherwise NAME and VERSION are joined by a space, and NAME
    /// alone is enough. Double, single or missing quotes give the same plain text.
    /// </summary>
    [Theory]
    [InlineData("PRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nNAME=\"Debian GNU/Linux\"\nVERSION=\"12 (bookworm)\"\n", "Debian GNU/Linux 12 (bookworm)")]
    [InlineData("NAME=Fedora Linux\nVERSION='40 (Workstation Edition)'\n", "Fedora Linux 40 (Workstation Edition)")]
    [InlineData("NAME=Arch Linux\n", "Arch Linux")]
    public void The_system_is_described_by_its_os_release_names(string osRelease, string description)
    {
        var info = new DesktopPlatformInfo(osRelease);
        Assert.Equal(description, info.OperatingSystemDescription);
        Assert.Equal("Linux", info.PlatformName);
    }

    /// <summary>
    /// The cast gives the null literal the type string.
    /// </summary>
    [Fact]
    public void Without_os_release_the_runtimes_description_stands_in()
        => Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim(), new DesktopPlatformInfo((string?)null).OperatingSystemDescription);
}
