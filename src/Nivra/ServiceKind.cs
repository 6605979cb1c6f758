/*
 * Names the two services that ServiceWatch probes and reports as lost.
 */
namespace Nivra;

public enum ServiceKind
{
    Backend,
    Rooms,
}
