/*
 * Steps four headless worlds side by side for fifty frames and checks that code running inside a
 * frame finds its own world through Runtime.Current, while the current runtime seen outside those
 * frames stays as it was set. A probe in each world counts frames and mismatches during Update,
 * and the test reads the counts only after the parallel loop has ended.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;

namespace Nivra.Engine.Tests.Hosting;

public sealed class ParallelWorldsTests
{
    /// <summary>Counts its frames and notes which world was current in each.</summary>
    private sealed class CurrentProbe : Component
    {
        public Runtime? Expected { get; set; }

        public int Frames { get; private set; }

        public int Mismatches { get; private set; }

        protected override void Update()
        {
            Frames++;
            // The marker's name carries the expected runtime's hash code, so a Find that searches
            // another world comes back null and counts as a mismatch too.
            if (Runtime.Current != Expected || GameObject.Find("marker " + Expected!.GetHashCode()) is null)
                Mismatches++;
        }
    }

    [Fact]
    public void WorldsSteppedOnThreadsOfTheirOwn_EachSeeThemselvesCurrent_AndLeaveTheProcessCurrentAlone()
    {
        var hosts = Enumerable.Range(0, 4).Select(_ => new HeadlessHost()).ToArray();
        try
        {
            var probes = hosts.Select(h => h.In(() =>
            {
                _ = new GameObject("marker " + h.Runtime.GetHashCode());
                var probe = new GameObject("probe").AddComponent<CurrentProbe>();
                // Must be set before the first step, since Update dereferences it.
                probe.Expected = h.Runtime;
                return probe;
            })).ToArray();
            var main = hosts[0].Runtime;
            main.MakeCurrent();

            for (int frame = 0; frame < 50; frame++)
                Parallel.ForEach(hosts, h => h.Runtime.RunOnThisThread(() => h.Step()));

            Assert.All(probes, p => Assert.Equal((50, 0), (p.Frames, p.Mismatches)));
            Assert.Same(main, Runtime.Current);
        }
        finally
        {
            foreach (var host in hosts)
                host.Dispose();
        }
    }
}
