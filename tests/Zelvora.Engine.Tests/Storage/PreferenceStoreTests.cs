/*
 * Checks the preference store against real files: what reaches the disk and when, and how opening
 * copes with corrupt or leftover files. A store holds changes in memory until Flush, or until the
 * engine quits, so tests compare a live store with a second one from Open, which reads the same
 * file afresh. Damage is simulated by writing the file or its .tmp neighbour directly.
 */
using System.Text.Json;
using Zelvora.Engine.Storage;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private string FilePath => _t.Engine.Folders.PreferencesFile;

    /// <summary>
    /// Construction loads the file, moves a corrupt one aside and removes a leftover .tmp, so the
    /// call matters even where its result is unused.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, _t.Engine.Log);

    [Fact]
    public void Values_survive_a_flush_and_a_reopen_and_unflushed_changes_do_not()
    {
        var store = _t.Engine.Preferences;
        Assert.Equal(FilePath, store.FilePath);
        Assert.False(store.Has("MANUAL_LOGIN_KEY"));
        Assert.Equal("", store.Get("MANUAL_LOGIN_KEY"));
        Assert.Equal("fallback", store.Get("MANUAL_LOGIN_KEY", "fallback"));

        store.Set("MANUAL_LOGIN_KEY", """{"email":"zoë@example.org","password":"p\"w"}""");
        store.Set("INTRO_KEY", "1");
        store.Set("empty", "");
        store.Flush();
        // These two changes stay in memory: the reopened store must still give "1" and still have
        // the deleted key.
        store.Set("INTRO_KEY", "2");
        store.Delete("empty");

        var reopened = Open();
        Assert.Equal("""{"email":"zoë@example.org","password":"p\"w"}""", reopened.Get("MANUAL_LOGIN_KEY"));
        Assert.Equal("1", reopened.Get("INTRO_KEY"));
        Assert.True(reopened.Has("empty"));
        Assert.Equal("", reopened.Get("empty", "fallback"));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_deletion_reaches_the_disk_with_the_next_flush_or_when_the_app_quits()
    {
        var store = _t.Engine.Preferences;
        store.Set("MANUAL_LOGIN_KEY", "saved");
        store.Set("SOCIAL_LOGIN_KEY", "saved");
        store.Flush();

        store.Delete("MANUAL_LOGIN_KEY");
        Assert.False(store.Has("MANUAL_LOGIN_KEY"));
        Assert.True(Open().Has("MANUAL_LOGIN_KEY"));
        store.Flush();
        Assert.False(Open().Has("MANUAL_LOGIN_KEY"));

        // No Flush follows this deletion, so it can reach the disk just through Quit.
        store.Delete("SOCIAL_LOGIN_KEY");
        _t.Engine.Quit();
        Assert.False(Open().Has("SOCIAL_LOGIN_KEY"));
    }

    /// <summary>
    /// Pairs of file content and a label for the failure message. Valid JSON can still count as
    /// corrupt: an array does, and so does an object with a number where a text is expected.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "{\"INTRO_KEY\":\"1\",\"MANUAL_LO", "torn" },
        { "", "empty" },
        { "[\"INTRO_KEY\"]", "not an object" },
        { "{\"INTRO_KEY\":1}", "a number" },
        { "\0\0\0\0", "zero bytes" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_logged_moved_aside_and_the_store_starts_empty(string content, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(FilePath), what);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(_t.Errors, e => e.Contains("corrupt", StringComparison.Ordinal) && e.Contains(FilePath + ".corrupt", StringComparison.Ordinal));

        // The store stays usable after the move and flushes a new file to the original path.
        store.Set("INTRO_KEY", "1");
        Assert.True(store.Flush());
        Assert.Equal("1", Open().Get("INTRO_KEY"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "first{");
        Open();
        // The first Open moved its file away, so this creates a new one. With .corrupt already
        // taken, the second move has to find the next name, .corrupt.1.
        File.WriteAllText(FilePath, "second{");
        Open();

        Assert.Equal("first{", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("second{", File.ReadAllText(FilePath + ".corrupt.1"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_flush_is_ignored_and_removed()
    {
        var store = Open();
        store.Set("INTRO_KEY", "1");
        store.Flush();
        // Written after Flush, because a flush uses the same .tmp name. The half-written value
        // must lose to the "1" in the finished file, with no error logged.
        File.WriteAllText(FilePath + ".tmp", "{\"INTRO_KEY\":\"half");

        var reopened = Open();

        Assert.Equal("1", reopened.Get("INTRO_KEY"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_flush_the_disk_refuses_is_logged_reported_false_and_kept_pending()
    {
        var store = Open();
        store.Set("INTRO_KEY", "1");
        // A directory where the temporary file should go makes the write fail the way a full or read-only disk does.
        Directory.CreateDirectory(FilePath + ".tmp");

        Assert.False(store.Flush());
        Assert.Contains(_t.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal));

        Directory.Delete(FilePath + ".tmp");
        // No Set comes between the two flushes, so this one can save "1" just because the failed
        // one left the change pending.
        Assert.True(store.Flush());
        Assert.Equal("1", Open().Get("INTRO_KEY"));
    }

    [Fact]
    public void The_file_holding_the_saved_sign_in_is_readable_by_its_owner_only()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{}");
        // Starts from mode 0644, so the flush must narrow the rights of an existing file to 0600
        // and not merely create new files that way. The Unix mode calls throw on Windows.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = Open();

        store.Set("MANUAL_LOGIN_KEY", """{"data":{"token":"secret"}}""");
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void The_file_is_one_json_object_of_texts()
    {
        var store = Open();
        store.Set("b", "2");
        store.Set("a", "ü\n\"");
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // The sequence is compared too: "b" was set first and must come first, so sorting the keys
        // would fail here.
        Assert.Equal([("b", "2"), ("a", "ü\n\"")], doc.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString()!)));
    }
}
