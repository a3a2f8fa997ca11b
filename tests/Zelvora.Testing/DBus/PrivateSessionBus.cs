using System.Diagnostics;

namespace Zelvora.Testing.DBus;

/// <summary>
/// A D-Bus session bus of the test's own (dbus-daemon on a fresh socket), so nothing reaches the desktop's real
/// services. Skips the test without dbus-daemon, and fails it under CI=true, where the set-up installs it.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;

    private PrivateSessionBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static PrivateSessionBus Start()
    {
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--session", "--print-address", "--nofork", "--nopidfile" }) info.ArgumentList.Add(arg);
        Process daemon;
        try
        {
            daemon = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        }
        catch (System.ComponentModel.Win32Exception) when (Environment.GetEnvironmentVariable("CI") != "true")
        {
            throw new Xunit.SkipException("dbus-daemon is not installed (scripts/install-deps.sh --test installs it).");
        }

        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address.");
        }

        return new PrivateSessionBus(daemon, address.Trim());
    }

    public void Dispose()
    {
        if (!_daemon.HasExited) _daemon.Kill();
        _daemon.WaitForExit(5000);
        _daemon.Dispose();
    }
}
