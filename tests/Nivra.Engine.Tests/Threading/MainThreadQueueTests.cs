/*
 * Checks the queue that carries work from other threads to the one that steps the host. Post may
 * be called from any thread, and the actions run inside Step. One test floods the queue from eight
 * threads while frames are running; the other fixes which frame each action runs in.
 */
using Nivra.Engine.Hosting;

namespace Nivra.Engine.Tests.Threading;

public sealed class MainThreadQueueTests
{
    [Fact]
    public async Task PostsFromManyThreads_RunOnceEach_OnTheMainThread_InEachThreadsOrder()
    {
        const int Threads = 8;
        const int PerThread = 2000;
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock, which works because the actions run one after another on
        // the stepping thread.
        var ran = new List<(int Poster, int Index)>();
        int offMainThread = 0;
        // Holds all posters back until the eighth has arrived, so that their posts really overlap.
        using var go = new Barrier(Threads);

        var posters = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                // The loop variable is shared by all the lambdas, so each action needs its own
                // copy to record the right index.
                int index = i;
                host.Runtime.MainThread.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                        offMainThread++;
                    ran.Add((t, index));
                });
            }
        })).ToArray();

        // Frames run on this thread while the posters are still posting; empty frames are cheap.
        bool done = host.StepUntil(() => ran.Count == Threads * PerThread && posters.All(p => p.IsCompleted), maxFrames: 5_000_000);
        // Awaited only after the last frame, because the code after it may continue on another
        // thread.
        await Task.WhenAll(posters);

        Assert.True(done);
        Assert.Equal(0, offMainThread);
        Assert.Equal(Threads * PerThread, ran.Count);
        // Order is promised per poster only; posts of different threads may interleave freely.
        foreach (var poster in ran.GroupBy(r => r.Poster))
            Assert.Equal(Enumerable.Range(0, PerThread), poster.Select(r => r.Index));
    }

    [Fact]
    public void WorkPostedWhileDraining_WaitsForTheNextFrame_AndAFailureDoesNotStopTheRest()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var queue = host.Runtime.MainThread;
        queue.Post(() =>
        {
            journal.Add($"first@{Time.FrameCount}");
            // Posted during frame 1's drain. Running it in the same drain would let work that
            // reposts itself hold the frame forever.
            queue.Post(() => journal.Add($"posted inside@{Time.FrameCount}"));
        });
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => journal.Add($"after failure@{Time.FrameCount}"));

        host.Step(2);

        Assert.Equal(new[] { "first@1", "after failure@1", "posted inside@2" }, journal);
    }
}
