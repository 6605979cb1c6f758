namespace Nivra.Backend;

/// <summary>Why a <see cref="Refusal"/> refused.</summary>
public enum RefusalKind
{
    /// <summary>The rules never allow what was asked, whatever the player holds.</summary>
    Invalid,

    /// <summary>What the player holds now does not allow it (funds, inventory, an earlier use of a key).</summary>
    Conflict,

    /// <summary>The session no longer stands for a player: the client signs in again.</summary>
    NotSignedIn,
}
