/*
 * Remembers how an object was created and who owns it now, so the room can describe it to later
 * joiners.
 */
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Server.Rooms;

/// <summary>A networked object kept by its room for late joiners.</summary>
internal sealed class ServerObject(InstantiateMessage created, int creatorActor)
{
    public int ViewId { get; } = created.ViewId;

    public int CreatorActor { get; } = creatorActor;

    public int OwnerActor { get; set; } = creatorActor;

    public InstantiateMessage Created { get; } = created;

    /// <summary>
    /// Carries the current owner, but the position and rotation from creation.
    /// </summary>
    public ObjectCreatedMessage ToCreatedMessage() => new(ViewId, OwnerActor, CreatorActor, Created.ResourcePath,
        Created.Position, Created.Rotation, Created.Data);
}
