/*
 * Checks how AppFolders picks its data, cache and config folders, from environment variables or
 * from explicit roots, and where the log folder and preferences file lie beneath them. The paths
 * are kept under a temporary home directory that Dispose deletes, because folders resolved from
 * the environment must also exist on disk.
 */
using Zelvora.Engine.Storage;

namespace Zelvora.Engine.Tests.Storage;

public sealed class AppFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("zelvora-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    // Nothing set: the defaults under the home folder.
    [InlineData(null, null, null, ".local/share/zelvora", ".cache/zelvora", ".config/zelvora")]
    // Absolute values are taken; relative ones are invalid and fall back to the defaults.
    [InlineData("/xdg/data", "/xdg/cache", "/xdg/config", "/xdg/data/zelvora", "/xdg/cache/zelvora", "/xdg/config/zelvora")]
    [InlineData("relative/data", "", "/xdg/config", ".local/share/zelvora", ".cache/zelvora", "/xdg/config/zelvora")]
    public void Folders_follow_the_xdg_variables(string? data, string? cache, string? config, string wantData, string wantCache, string wantConfig)
    {
        var root = Path.Combine(_home, "root");
        // Moves an absolute sample under the temporary home, so "/xdg/data" becomes root +
        // "/xdg/data". Plain concatenation is needed, since Path.Combine would drop root before a
        // rooted path. Null and relative values pass unchanged, as they are cases under test.
        string? Rooted(string? v) => v != null && v.StartsWith('/') ? root + v : v;
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _home,
            ["XDG_DATA_HOME"] = Rooted(data),
            ["XDG_CACHE_HOME"] = Rooted(cache),
            ["XDG_CONFIG_HOME"] = Rooted(config),
        };
        string Want(string w) => w.StartsWith('/') ? root + w : Path.Combine(_home, w);

        // The lookup reads the dictionary, so the variables of the real process do not affect the
        // result.
        var folders = AppFolders.FromEnvironment(name => env.GetValueOrDefault(name));

        Assert.Equal(Want(wantData), folders.Data);
        Assert.Equal(Want(wantCache), folders.Cache);
        Assert.Equal(Want(wantConfig), folders.Config);
        Assert.Equal(Path.Combine(Want(wantData), "logs"), folders.Logs);
        Assert.Equal(Path.Combine(Want(wantConfig), "preferences.json"), folders.PreferencesFile);
        Assert.True(Directory.Exists(folders.Data) && Directory.Exists(folders.Cache) && Directory.Exists(folders.Config));
    }

    [Fact]
    public void Explicit_roots_are_used_as_given()
    {
        // Explicit roots get no "zelvora" folder appended, unlike those taken from variables.
        var folders = new AppFolders(Path.Combine(_home, "d"), Path.Combine(_home, "c"), Path.Combine(_home, "k"));

        Assert.Equal(Path.Combine(_home, "d"), folders.Data);
        Assert.Equal(Path.Combine(_home, "c"), folders.Cache);
        Assert.Equal(Path.Combine(_home, "k", "preferences.json"), folders.PreferencesFile);
    }
}
