/*
 * Races eight owners for one upload job and checks the rules of a claim: a single winner, which
 * may claim again, and release by the holder alone. Each round uses a new job, and the queue
 * belongs to the engine of this test's own AppHost.
 */
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Interview.Upload;

/// <summary>One sender per upload at a time, whoever asks and from whichever thread.</summary>
public sealed class UploadClaimTests : IDisposable
{
    private readonly AppHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Of_many_parallel_claims_exactly_one_wins_keeps_it_and_only_its_release_frees_the_upload()
    {
        var queue = UploadQueue.Of(_host.Engine);
        // A race depends on timing, so one round proves little; 200 make a lost race likely to
        // show.
        for (var round = 0; round < 200; round++)
        {
            var job = queue.Add(UploadKind.Other, [], null);
            var owners = Enumerable.Range(0, 8).Select(_ => new object()).ToArray();
            // Holds the owners back until all eight have arrived, so that their claims really
            // collide.
            using var start = new Barrier(owners.Length);
            var won = new bool[owners.Length];
            Parallel.For(0, owners.Length, new ParallelOptions { MaxDegreeOfParallelism = owners.Length }, i =>
            {
                start.SignalAndWait();
                // Each index writes its own slot, so the array needs no lock.
                won[i] = queue.TryClaim(job, owners[i]);
            });

            var winner = Assert.Single(Enumerable.Range(0, owners.Length), i => won[i]);
            Assert.Same(owners[winner], job.Owner);
            Assert.True(queue.TryClaim(job, owners[winner]));
            // The next owner, wrapping round: winner 7 gives (7 + 1) % 8 = 0.
            var loser = owners[(winner + 1) % owners.Length];
            // A release by someone who does not hold the claim must change nothing, as the failed
            // claim after it shows.
            queue.Unclaim(job, loser);
            Assert.False(queue.TryClaim(job, loser));
            queue.Unclaim(job, owners[winner]);
            Assert.True(queue.TryClaim(job, loser));
        }
    }
}
