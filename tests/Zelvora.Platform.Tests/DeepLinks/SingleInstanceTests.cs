/*
 * Checks the three outcomes of a claim on a data folder: First keeps listening, HandedOver passes
 * its link to the run that listens, and Alone does neither. Links arrive through the callback into
 * a blocking collection, so a test can wait for one. xUnit builds a new instance for each test,
 * which gives every test its own folder.
 */
using System.Collections.Concurrent;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.DeepLinks;

namespace Zelvora.Platform.Tests.DeepLinks;

/// <summary>The single-instance lock and socket of one data folder.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-instance-").FullName;
    private readonly BlockingCollection<string?> _received = new();

    [Fact]
    public void The_first_claim_listens_even_over_a_crashed_run_s_socket_and_later_claims_hand_their_link_over()
    {
        // What a crashed run leaves: the socket file, with nobody behind it and no lock held.
        File.WriteAllText(Path.Combine(_folder, SingleInstance.SocketName), "");
        var (outcome, first) = SingleInstance.Claim(_folder, "zelvora://app/1/1", _received.Add, new Log());
        using var _ = first;
        Assert.Equal(SingleInstance.Outcome.First, outcome);
        // The first claim's own link is not sent to its own callback.
        Assert.Empty(_received);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, SingleInstance.SocketName)));

        foreach (var link in new[] { "zelvora://app/425/3", null, "https://zelvora.example.org/619/12" })
        {
            // This callback would throw if called, so a link that shows up in the collection came
            // through the first claim's callback; null, a launch without a link, travels the same
            // way.
            var (later, none) = SingleInstance.Claim(_folder, link, _ => throw new InvalidOperationException("a later claim listens to nothing"), new Log());
            Assert.Equal((SingleInstance.Outcome.HandedOver, null), (later, none));
            Assert.True(_received.TryTake(out var got, TimeSpan.FromSeconds(5)));
            Assert.Equal(link, got);
        }
    }

    [Fact]
    public void Once_the_first_run_ends_the_next_claim_is_first_again()
    {
        var (_, first) = SingleInstance.Claim(_folder, null, _received.Add, new Log());
        // Disposing gives up the claim, which lets the next one be first.
        first!.Dispose();
        var (outcome, next) = SingleInstance.Claim(_folder, "zelvora://app/425/3", _received.Add, new Log());
        using var _ = next;
        Assert.Equal(SingleInstance.Outcome.First, outcome);
        Assert.Empty(_received);
    }

    [Fact]
    public void A_lock_held_by_a_run_that_never_answers_leaves_the_launch_running_alone()
    {
        // An exclusive handle on the lock file with no socket behind it plays the silent run, and
        // the 300 ms limit keeps the claim from waiting long.
        using var held = new FileStream(Path.Combine(_folder, SingleInstance.LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var (outcome, instance) = SingleInstance.Claim(_folder, "zelvora://app/425/3", _received.Add, new Log(), TimeSpan.FromMilliseconds(300));
        Assert.Equal((SingleInstance.Outcome.Alone, null), (outcome, instance));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
