namespace Nivra.Backend;

/// <summary>Why a <see cref="Refusal"/> refused.</summary>
public enum RefusalKind
{
    /// <summary>The rules never allow what was asked, whatever the player holds.</summary>
    Invalid,

    /// <summary>What the player holds now does not allow it (funds, inventory, an earlier use of a key).</summary>
    Conflict,

    /// <summary>The request does not, or no longer, stand for a player: the client signs in again.</summary>
    NotSignedIn,

    /// <summary>A service we depend on cannot be reached now; the same request may succeed later.</summary>
    Unavailable,
}
