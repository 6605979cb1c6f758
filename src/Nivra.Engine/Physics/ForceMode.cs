namespace Nivra.Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons, applied over one fixed step.</summary>
    Force,

    /// <summary>Metres per second squared, applied over one fixed step whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange,
}
