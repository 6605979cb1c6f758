using Nivra.Passes;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Checks;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

/// <summary>
/// Kicks, which only the server carries out, on the receipt of a kick the kicker paid for. Receipts
/// are single-use: their nonces are remembered until they expire.
/// </summary>
public sealed partial class RoomServer
{
    private readonly Dictionary<string, long> _usedReceipts = new(StringComparer.Ordinal);

    private RoomPasses? Passes => _admission.Passes;

    private const long KickNoticeWindowMs = 10_000;
    private const long KickVoidLifetimeMs = 24 * 60 * 60 * 1000;
    private const string PlayerGone = "the player the receipt names is not in the room";

    private long NowMs => _options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Clients never send the kick call themselves; only the server delivers it.</summary>
    private bool IsForgedKick(Session session, RpcMessage rpc)
    {
        if (rpc.MethodName != KickPlayerMessage.CallName)
            return false;
        Log(RealtimeLogLevel.Warning, $"{session} refused: a '{KickPlayerMessage.CallName}' call without a receipt");
        Fail(session, MessageId.Rpc, FailureCause.NotAllowed, "a kick needs a paid receipt");
        return true;
    }

    /// <summary>A kick notice is relayed once, just after the sender's own kick, and only about that kick.</summary>
    private bool IsForgedKickNotice(Session session, RpcMessage rpc)
    {
        if (rpc.MethodName != KickPlayerMessage.NoticeCallName)
            return false;
        var notice = session.KickNotice;
        session.KickNotice = null;
        if (notice is { } n && n.UntilMs >= NowMs && rpc.Args is [string text, ..] && text.StartsWith(n.KickedName, StringComparison.Ordinal))
            return false;
        Log(RealtimeLogLevel.Warning, $"{session} refused: a kick notice without a kick of his own");
        Fail(session, MessageId.Rpc, FailureCause.NotAllowed, "only the player who just kicked may tell the room");
        return true;
    }

    private void OnKickPlayer(Session session, KickPlayerMessage kick)
    {
        if (session.Room is not { } room)
        {
            Fail(session, MessageId.KickPlayer, FailureCause.InvalidState, "not in a room");
            return;
        }
        long now = NowMs;
        Session? target = null;
        var receipt = Passes?.ReadReceipt(kick.Receipt, now);
        string? problem =
            Passes is null ? "this server takes no kicks (it has no room key)"
            : !_options.KicksAllowed() ? "kicking is turned off"
            : session.PlayerId is null ? "the kicker is not signed in"
            : receipt is null ? "the receipt is forged or expired"
            : receipt.KickerId != session.PlayerId ? "the receipt was bought by another player"
            : receipt.Room != room.Name ? "the receipt is for another room"
            : _usedReceipts.ContainsKey(receipt.Nonce) ? "the receipt was used already"
            : !IsSceneView(kick.ViewId) ? "the kick call goes to a scene view"
            : receipt.KickedActor != kick.TargetActor || !room.Players.TryGetValue(kick.TargetActor, out target) || target.NickName != receipt.KickedName
                ? PlayerGone
            : target == session ? "a player cannot kick himself"
            : null;
        bool playerGone = problem == PlayerGone;
        if (problem is not null)
        {
            Log(playerGone ? RealtimeLogLevel.Information : RealtimeLogLevel.Warning, $"{session} kick refused: {problem}");
            Fail(session, MessageId.KickPlayer, FailureCause.NotAllowed, problem);
            if (!playerGone)
                return;
        }
        foreach (var expired in _usedReceipts.Where(r => r.Value <= now).Select(r => r.Key).ToList())
            _usedReceipts.Remove(expired);
        _usedReceipts[receipt!.Nonce] = receipt.ExpiresMs;
        if (playerGone)
        {
            // Paid for and now spent: the kicker gets a voucher that the backend refunds once.
            session.Send(new KickVoidedMessage(Passes!.Issue(new KickVoid(receipt.KickerId, receipt.Room, receipt.Nonce, now + KickVoidLifetimeMs))));
            return;
        }
        Log(RealtimeLogLevel.Information, $"{session} kicked #{target!.Actor} '{target.NickName}'");
        session.KickNotice = (target.NickName, now + KickNoticeWindowMs);
        // The call first, so the kicked client knows why it is leaving when the room goes.
        target.Send(new RpcEventMessage(kick.ViewId, KickPlayerMessage.CallName, session.Actor, [session.NickName]));
        RemoveFromRoom(target, tellLeaver: true);
    }
}
