/*
 * Runs the real install-deps.sh with `--test` under a PATH holding a single temporary folder, then
 * reads back what it asked apt-get to install. Each call to Requested builds its own folder from
 * stub scripts and a few links to real tools, so two calls in one test share neither programs nor
 * log. The folders live under one temporary root that Dispose deletes.
 */
using System.Diagnostics;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Setup;

/// <summary>
/// The set-up script on a made-up machine: every program the scripts and tests run is present as a stand-in, apt-get
/// only writes down what it was asked for, and one program is taken away at a time.
/// </summary>
public sealed class InstallDepsTests : IDisposable
{
    private static readonly string[] Programs =
    [
        "ffmpeg", "ffprobe", "espeak-ng", "fc-match", "Xvfb", "xdotool", "xwininfo", "xprop", "xset", "xdg-screensaver",
        "xdg-open", "xclip", "dbus-daemon", "import", "identify", "convert",
    ];

    private readonly string _machine = Directory.CreateTempSubdirectory("zelvora-setup-").FullName;

    public void Dispose() => Directory.Delete(_machine, recursive: true);

    [Theory]
    [InlineData("import", "imagemagick")]
    [InlineData("identify", "imagemagick")]
    [InlineData("convert", "imagemagick")]
    [InlineData("ffprobe", "ffmpeg")]
    [InlineData("xprop", "x11-utils")]
    [InlineData("xdg-open", "xdg-utils")]
    [InlineData("xdotool", "xdotool")]
    [InlineData("dbus-daemon", "dbus-daemon")]
    public void A_program_the_tests_run_that_is_missing_gets_its_package_even_when_its_neighbours_are_there(string missing, string package)
    {
        // With nothing missing the package must not be requested; without this check, a script
        // that asks for everything each time would pass the next one.
        Assert.DoesNotContain(package, Requested(Programs));
        // Taking away "import" leaves "identify" and "convert", which map to the same package, so
        // a script that probed just one of those would miss the gap.
        Assert.Contains(package, Requested(Programs.Where(p => p != missing)));
    }

    /// <summary>The packages the script asks apt-get to install on a machine with only <paramref name="present"/>.</summary>
    private string[] Requested(IEnumerable<string> present)
    {
        var bin = Path.Combine(_machine, "bin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bin);
        var log = Path.Combine(bin, "apt-get.log");
        foreach (var program in present) Script(bin, program, "exit 0");
        // Logs only calls whose first argument is `install`; the closing `exit 0` makes other
        // subcommands succeed too, despite the failed test.
        Script(bin, "apt-get", $"[ \"$1\" = install ] && echo \"$@\" >> '{log}'; exit 0");
        // Runs its arguments directly, so `sudo apt-get` resolves through the same PATH to the
        // stub.
        Script(bin, "sudo", "exec \"$@\"");
        foreach (var tool in new[] { "dpkg", "ls", "sort", "tail", "id" })
        {
            File.CreateSymbolicLink(Path.Combine(bin, tool), Which(tool));
        }

        var start = new ProcessStartInfo("/bin/bash", [Path.Combine(RepoPaths.Root, "scripts", "install-deps.sh"), "--test"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Replaces the inherited PATH, which would otherwise let programs installed on the host
        // hide the missing one. Bash still starts because it is named by absolute path, here and
        // in the stubs' first line.
        start.Environment["PATH"] = bin;
        using var run = Process.Start(start)!;
        var errors = run.StandardError.ReadToEnd();
        run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, "install-deps.sh failed: " + errors);
        // No log means no install was requested, giving an empty array. Otherwise the words
        // include `install` and any options as well as package names.
        return File.Exists(log) ? File.ReadAllText(log).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries) : [];
    }

    private static void Script(string bin, string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/bash\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string Which(string tool) =>
        new[] { "/usr/bin/", "/bin/" }.Select(d => d + tool).FirstOrDefault(File.Exists) ?? throw new FileNotFoundException(tool + " is not installed");
}
