namespace Nivra.Engine.Physics;

/// <summary>How a body's transform is shown between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps from step to step.</summary>
    None,

    /// <summary>The transform blends from the previous step's pose to the latest one, a step behind.</summary>
    Interpolate,
}
