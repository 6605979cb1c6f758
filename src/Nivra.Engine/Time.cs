/*
 * Forwards to the Clock of the current runtime, fetched again on every access, so no time is
 * cached here and a setter changes that clock for all its readers.
 */
using Nivra.Engine.Timing;

namespace Nivra.Engine;

/// <summary>Shortcuts to the current runtime's clock, for component code.</summary>
public static class Time
{
    private static Clock Clock => Runtime.Require.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>
    /// Narrowed from double, so precision drops as time grows: past 65,536 seconds neighbouring
    /// floats are about 0.008 apart.
    /// </summary>
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;

    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
