using Nivra.Engine.Logging;

namespace Nivra.Engine.Hosting;

/// <summary>
/// Drives a runtime with no window: every frame lasts exactly <see cref="FrameTime"/> seconds, so
/// tests and the headless executable advance the game deterministically.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 30f, Runtime? runtime = null)
    {
        FrameTime = frameTime;
        Runtime = runtime ?? new Runtime();
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds of game time per frame.</summary>
    public float FrameTime { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Runs <paramref name="action"/> with this host's runtime current, for static lookups and object creation when several hosts share a thread.</summary>
    public T In<T>(Func<T> action)
    {
        Runtime.MakeCurrent();
        return action();
    }

    /// <inheritdoc cref="In{T}(Func{T})"/>
    public void In(Action action)
    {
        Runtime.MakeCurrent();
        action();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds; false when <paramref name="maxFrames"/> ran out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames, yielding to other threads between them, until the condition holds or the
    /// wall-clock timeout passes. For tests whose answers come from real servers.
    /// </summary>
    public async Task<bool> StepUntilAsync(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Step();
            await Task.Delay(1).ConfigureAwait(false);
            Runtime.MakeCurrent();
        }
        return true;
    }

    public void Dispose()
    {
        try
        {
            Runtime.Shutdown();
        }
        catch (Exception ex)
        {
            Log.Error("engine", "shutdown failed", ex);
        }
    }
}
