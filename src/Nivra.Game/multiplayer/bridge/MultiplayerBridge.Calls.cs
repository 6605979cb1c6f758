/*
 * Carries remote calls between clients, addressed by view id and method name. SendCall checks the
 * local view before handing the call to Service.Rpc; OnRpc, attached in Subscribe, finds the view
 * with that id here and lets RemoteCalls run the method on its object. A call that fails a check
 * is logged and dropped, without an exception.
 */
using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

// Remote calls: sent through a view, received and handed to the marked methods of that view's object.
public sealed partial class MultiplayerBridge
{
    internal bool SendCall(NetworkView view, string methodName, Realtime.RpcTarget target, object?[] args)
    {
        if (view.ViewId == 0)
        {
            Log.Warning(Channel, $"remote call '{methodName}' on '{view.Name}' ignored: the view has no id");
            return false;
        }
        // Checked on the local object, so a misspelt or unmarked name fails before anything is
        // sent.
        if (!RemoteCalls.HasMethod(view.GameObject, methodName))
        {
            Log.Warning(Channel, $"remote call '{methodName}' on {view} refused: no component there marks such a method as remotely callable");
            return false;
        }
        return Service.Rpc(view.ViewId, methodName, target, args);
    }

    private void OnRpc(RpcCall call)
    {
        var view = FindView(call.ViewId);
        // A view can be destroyed while its dictionary entry remains, so finding it is not enough.
        if (view is null || view.IsDestroyed)
        {
            Log.Warning(Channel, $"remote call '{call.MethodName}' from actor #{call.SenderActor} ignored: there is no view {call.ViewId}");
            return;
        }
        var sender = FindPlayer(call.SenderActor);
        var info = new RemoteCallInfo(sender, call.SenderActor, view);
        if (!RemoteCalls.Invoke(view.GameObject, call.MethodName, call.Args, info, out var problem))
            Log.Warning(Channel, $"remote call '{call.MethodName}' from actor #{call.SenderActor} on {view} refused: {problem}");
    }
}
