using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Player;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>
/// A headless world of one physics step per frame with the drift HUD and a scripted car: each
/// step reads whatever speed, drifting flag and ground the test set, as the vehicle kit would.
/// </summary>
internal sealed class DriftWorld : IDisposable
{
    public const float Step = 0.01f;

    /// <param name="roomServer">The room server the bridge connects to; none when null.</param>
    public DriftWorld(Platform.RoomServerAddress? roomServer = null)
    {
        Host = new HeadlessHost(frameTime: Step);
        Host.Runtime.Clock.FixedDeltaTime = Step;
        Host.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
        Host.Runtime.AddSystem(GameServices.Create(Host.Runtime, new Uri("http://127.0.0.1:9/"), roomServer: roomServer));
        Road = new GameObject("Road") { Tag = PlayerDriftManager.RoadTag }.AddComponent<BoxCollider>();
        Grass = new GameObject("Grass").AddComponent<BoxCollider>();
        Profile = new GameObject("PlayFabManager").AddComponent<PlayFab.PlayFabManager>();
        Drift = PlayerDriftView.Build(new GameObject("Canvas").AddComponent<Canvas>().Transform);
        Drift.CarSource = () => Car;
        Car.Ground = Road;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PlayerDriftManager Drift { get; }

    public PlayFab.PlayFabManager Profile { get; }

    public ScriptedCar Car { get; } = new();

    public Collider Road { get; }

    public Collider Grass { get; }

    /// <summary>Runs <paramref name="steps"/> physics steps with the car as it is set.</summary>
    public void Run(int steps) => Host.Step(steps);

    /// <summary>Runs steps with a drift on the road at 90 km/h.</summary>
    public void Drifting(int steps)
    {
        (Car.Speed, Car.IsDrifting, Car.Ground) = (90f, true, Road);
        Run(steps);
    }

    /// <summary>Runs steps driving straight at 90 km/h on the road.</summary>
    public void Straight(int steps)
    {
        (Car.Speed, Car.IsDrifting, Car.Ground) = (90f, false, Road);
        Run(steps);
    }

    public void Dispose() => Host.Dispose();

    internal sealed class ScriptedCar : IDriftCar
    {
        public bool IsOwnedLocally { get; set; } = true;
        public float Speed { get; set; }
        public bool IsDrifting { get; set; }
        public Collider? Ground { get; set; }

        public bool GetFirstWheelHit(out WheelHit hit)
        {
            hit = new WheelHit { Collider = Ground! };
            return Ground is not null;
        }
    }
}
