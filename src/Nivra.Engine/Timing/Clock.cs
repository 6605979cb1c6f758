namespace Nivra.Engine.Timing;

/// <summary>The runtime's game time. All values are seconds of game time unless named otherwise.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.01f;

    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Length of the current frame, scaled; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Length of the current frame, scaled, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Game time since the runtime started, at the start of this frame.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Game time of the fixed step being run (or last run).</summary>
    public double FixedTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame the simulation accepts; longer frames are shortened to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InFixedStep { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * TimeScale;
        TimeSinceStart += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while a fixed step is due; advances fixed time by one step each call.</summary>
    internal bool TryBeginFixedStep()
    {
        if (FixedTime + _fixedDeltaTime > TimeSinceStart + 1e-9)
            return false;
        FixedTime += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
