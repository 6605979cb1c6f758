/*
 * Exercises SnapshotBuffer with hand-picked times and no server: interpolation between two
 * snapshots, capped extrapolation past the newest, and rejection of late arrivals.
 */
using System.Numerics;
using Nivra.Realtime;

namespace Nivra.Realtime.Tests;

/// <summary>Interpolation of remote copies between received snapshots.</summary>
public sealed class SnapshotBufferTests
{
    /// <summary>
    /// Only the x axis varies, so one number describes the expected result.
    /// </summary>
    private static ObjectState At(float x, float vx = 0) => new(new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(vx, 0, 0), Vector3.Zero);

    [Theory]
    [InlineData(10.05, 0.5f)]
    [InlineData(10.00, 0f)]
    [InlineData(10.10, 1f)]
    [InlineData(9.00, 0f)]
    public void Sample_BetweenSnapshots_Interpolates(double localTime, float expectedX)
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(sentTime: 0.0, receivedTime: 10.0, At(0));
        // Sent 0.1 s after the first but received 0.13 s after it. Sampling follows the sent
        // spacing: at 10.05 the result is 0.05 / 0.1 = 0.5, where arrival times would give about
        // 0.38.
        buffer.Add(sentTime: 0.1, receivedTime: 10.13, At(1));

        Assert.True(buffer.TrySample(localTime, out var state));
        Assert.Equal(expectedX, state.Position.X, 3);
    }

    [Fact]
    public void Sample_PastTheNewest_ExtrapolatesWithVelocityUpToTheCap()
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(0.0, 5.0, At(0, vx: 10));

        buffer.TrySample(5.1, out var near);
        // 45 s past the only snapshot; uncapped, x would be 450. The near sample is 0.1 s past it,
        // giving 10 * 0.1 = 1.
        buffer.TrySample(50, out var far);

        Assert.Equal(1f, near.Position.X, 3);
        Assert.Equal(10f * (float)SnapshotBuffer.MaxExtrapolation, far.Position.X, 3);
    }

    [Fact]
    public void Add_OlderThanNewest_IsDropped()
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(0.2, 1.0, At(2));
        // Arrives later but was sent earlier (0.1 against 0.2), and the sent time decides.
        buffer.Add(0.1, 1.1, At(1));

        Assert.Equal(1, buffer.Count);
        // An empty buffer has nothing to sample and reports false.
        Assert.False(new SnapshotBuffer().TrySample(0, out _));
    }
}
