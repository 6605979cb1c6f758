namespace Nivra.Engine.Physics;

/// <summary>Whether a query (cast or overlap) reports trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
