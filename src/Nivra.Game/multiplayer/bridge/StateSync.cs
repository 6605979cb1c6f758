using Nivra.Engine;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>
/// Streams a networked object's state: on the owner's client it hands the current state to the
/// client every frame (sent at the send rate), on every other client it shows the interpolated
/// state, a short delay behind the owner. Ownership may change at any time; each frame checks.
/// </summary>
public abstract class StateSync : Component
{
    private NetworkView? _view;

    protected NetworkView View => _view ??= GetComponent<NetworkView>()!;

    protected override void Update()
    {
        var bridge = MultiplayerBridge.Instance;
        if (bridge is null || View?.Object is not { IsAlive: true } obj)
            return;
        if (obj.IsMine)
            obj.SetLocalState(Capture());
        else if (obj.TryGetInterpolatedState(bridge.Service.Time, out var state))
            Show(state);
    }

    /// <summary>The owner's state this frame.</summary>
    protected abstract ObjectState Capture();

    /// <summary>Shows a remote copy at <paramref name="state"/>.</summary>
    protected abstract void Show(in ObjectState state);
}
