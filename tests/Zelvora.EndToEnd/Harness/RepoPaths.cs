using System.Reflection;

namespace Zelvora.EndToEnd.Harness;

/// <summary>Where the repository and the built executable are, found from the test's own output folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The desktop app as its own build wrote it, in the same configuration as these tests.</summary>
    public static string Executable
    {
        get
        {
            var configuration = typeof(RepoPaths).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var path = Path.Combine(Root, "src", "Zelvora.Desktop", "bin", configuration, "net10.0", "zelvora");
            if (!File.Exists(path)) throw new FileNotFoundException($"The desktop app is not built at {path}; build Zelvora.slnx first.");
            return path;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelvora.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Zelvora.slnx not found above " + AppContext.BaseDirectory);
    }
}
