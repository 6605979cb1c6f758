using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>One headless game client: its own world with the game registered against the loopback services.</summary>
internal sealed class NetClient : IDisposable
{
    /// <param name="advertising">Advert settings; adverts off keeps a flow free of interstitials.</param>
    public NetClient(LoopbackServices services, string nickName, Nivra.Services.Advertising.AdvertisingOptions? advertising = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        Host.Runtime.AddSystem(new UiSystem());
        Host.Runtime.AddSystem(new PhysicsSystem());
        Services = GameServices.Create(Host.Runtime, services.Backend.BaseAddress, advertising: advertising, roomServer: services.RoomAddress);
        NivraGame.Register(Host.Runtime, Services);
        Bridge = MultiplayerBridge.Instance!;
        Bridge.NickName = nickName;
    }

    public HeadlessHost Host { get; }

    public GameServices Services { get; }

    public MultiplayerBridge Bridge { get; }

    public int Actor => Bridge.Service.LocalPlayer.ActorNumber;

    /// <summary>Runs <paramref name="action"/> with this client's world current (static lookups, object creation).</summary>
    public T In<T>(Func<T> action) => Host.In(action);

    public void In(Action action) => Host.In(action);

    public NetworkView? View(int viewId) => In(() => Bridge.FindView(viewId));

    public void Dispose() => Host.Dispose();
}
