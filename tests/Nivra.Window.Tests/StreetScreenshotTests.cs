/*
 * Takes two clients through connecting, sharing a room, spawning and being photographed, as a
 * queue of small steps run from the window's FrameEnded event. RunAsync starts the server and the
 * headless client, queues the steps, then stays in host.Run until the queue is empty or the frame
 * limit is passed, and checks the outcome afterwards. Each client is a Player, set up by Join and
 * given a car and character by Spawn. Both share one process and its current runtime, so code
 * acting for the headless client makes that runtime current first and then hands back to the
 * window's.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.Platform;
using Nivra.PlayFab;
using Nivra.Realtime;
using Nivra.Realtime.Server;
using Nivra.Vehicles;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// Two players in one street of the city over a real room server: this window is one client, a
/// headless world in the same process the other. Shots (kept with NIVRA_SHOTS=folder): the street
/// with each other's painted car and dressed character, the same from the other side, a passenger's
/// view, and the refuel button at a pump.
/// </summary>
public sealed class StreetScreenshotTests
{
    /// <summary>
    /// Both clients get this list as their products, and the looks in RunAsync pick from it by
    /// index, so a new entry in the middle would change what the players wear.
    /// </summary>
    private static readonly ProductItem[] Catalog =
    [
        new() { ProductId = "1", ProductName = "Cap_1", ProductPrice = 300 },
        new() { ProductId = "5", ProductName = "Glasses_1", ProductPrice = 250 },
        new() { ProductId = "8", ProductName = "Mask_1", ProductPrice = 600 },
        new() { ProductId = "16", ProductName = "Serwal_4", ProductPrice = 0 },
        new() { ProductId = "20", ProductName = "T_shirt_5", ProductPrice = 0 },
    ];

    private readonly ITestOutputHelper _output;

    public StreetScreenshotTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public Task Street_FromTheFirstPlayer_ShowsTheOthersPaintedCarAndDressedCharacter_ThenAPassengerRideAndThePump() =>
        RunAsync(windowIsAnn: true);

    [WindowFact]
    public Task Street_FromTheSecondPlayer_ShowsTheOthersPaintedCarAndDressedCharacter() => RunAsync(windowIsAnn: false);

    private async Task RunAsync(bool windowIsAnn)
    {
        var kept = Environment.GetEnvironmentVariable("NIVRA_SHOTS");
        // A folder of its own: another run of these tests on the machine writes the same file names.
        var folder = kept ?? Directory.CreateTempSubdirectory("nivra-street-").FullName;
        // The suffix keeps the two tests' pictures apart when both write to the same kept folder.
        string Shot(string name) => Path.Combine(folder, $"{name}-{(windowIsAnn ? "ann" : "bob")}.png");
        // Port 0 lets the system choose free ports; the ones really in use are read back from the
        // server on the next line.
        await using var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        var address = new RoomServerAddress("127.0.0.1", rooms.TcpPort, rooms.UdpPort);
        var ann = new Look("Ann", "0.15,0.35,0.95,1", 2, [Catalog[3], Catalog[4]]);
        var bob = new Look("Bob", "0.95,0.75,0.1,1", 1, [Catalog[0], Catalog[1], Catalog[4]]);
        var (mine, theirs) = windowIsAnn ? (ann, bob) : (bob, ann);

        using var other = new HeadlessHost();
        other.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        other.Runtime.AddSystem(new UiSystem());
        other.Runtime.AddSystem(new PhysicsSystem());
        var otherWorld = Player.Join(other.Runtime, address, theirs);
        Content.City? city = null;
        Player? me = null;
        Camera? camera = null;
        Button? refuel = null;
        var shots = new List<string>();
        // A step is called once a frame until it returns true, and only then does the next one
        // start. A step that acts must therefore return true at once or test its condition first,
        // or its action would be repeated.
        var steps = new Queue<Func<WindowHost, bool>>();
        string stuck = "";
        int done = 0;

        var host = new WindowHost(new WindowOptions { Mute = true });
        host.Opened += h =>
        {
            h.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
            h.Runtime.AddSystem(new PhysicsSystem());
            // Join has to come before the scene is loaded, because the scene's builder uses
            // me.Game.
            me = Player.Join(h.Runtime, address, mine);
            h.Runtime.Scenes.Register("street-shot", scene =>
            {
                city = Content.CityBuilder.Build(scene);
                var eye = new GameObject("StreetCamera") { Tag = Camera.MainCameraTag };
                camera = eye.AddComponent<Camera>();
                camera.FarClip = 600f;
                var hud = UiBuilder.Canvas("Hud", 20);
                refuel = UiBuilder.Button("FullTankButton", hud.Transform, new Vector2(1f, 1f), new Vector2(200, 52), new Vector2(-120, -290), UiBuilder.AccentColor).Button;
                refuel.GetComponentInChildren<Text>()!.Content = "Full Tank";
                // The button starts hidden, so finding it active at the pump shows that the game
                // turned it on.
                refuel.GameObject.SetActive(false);
                me!.Game.FullTankButton = refuel;
                GameplayScene.Build(city, me.Game);
            });
            h.Runtime.Scenes.LoadScene("street-shot");
        };

        Vector3 street = default;
        steps.Enqueue(h => Connected(me!) && Connected(otherWorld) && city is not null);
        steps.Enqueue(h => { street = city!.Spwon.Transform.Position; return Do(() => me!.Bridge.CreateRoom("Street", new RoomOptions { MaxPlayers = 6 })); });
        // The && holds back the join until the room exists for its creator, and then the join runs
        // once.
        steps.Enqueue(h => me!.Bridge.InRoom && Do(() => { other.Runtime.MakeCurrent(); otherWorld.Bridge.JoinRoom("Street"); h.Runtime.MakeCurrent(); }));
        steps.Enqueue(h => otherWorld.Bridge.InRoom && me!.Bridge.PlayerList.Count == 2);
        steps.Enqueue(h =>
        {
            // The cars stand 8 units apart, at -4 and +4 on X, with the characters 4 units nearer
            // the camera on Z.
            me!.Spawn(street + new Vector3(-4f, 0.3f, 0f), street + new Vector3(-4f, 0f, 4f));
            other.Runtime.MakeCurrent();
            otherWorld.Spawn(street + new Vector3(4f, 0.3f, 0f), street + new Vector3(1.5f, 0f, 4f));
            h.Runtime.MakeCurrent();
            return true;
        });
        int settle = 0;
        // Only frames in which the window has its copies of both the other car and the other
        // character are counted, so this step ends on the 61st such frame.
        steps.Enqueue(h => Copy(me!, otherWorld.Car) is not null && Copy(me!, otherWorld.Character) is not null && ++settle > 60);
        steps.Enqueue(h =>
        {
            // Both tests use this same viewpoint; what differs is which car and character are the
            // window's own and which are copies.
            camera!.Transform.Position = street + new Vector3(0f, 3.2f, 13f);
            camera.Transform.LookAt(street + new Vector3(0f, 0.8f, 1.5f));
            return Screenshot(h, Shot("street"), shots);
        });
        if (windowIsAnn)
        {
            // The other player drives his car, unlocks it and takes the wheel again; this player rides along.
            steps.Enqueue(Wait(10));
            steps.Enqueue(h => Ride(other, otherWorld, otherWorld.Car!, h));
            // A character with a parent is taken to be sitting in a car, and one without to be on
            // foot. The same CheckRide call serves for getting in and out, so each call is
            // confirmed this way before the next is made.
            steps.Enqueue(h => otherWorld.Character!.Transform.Parent is not null);
            steps.Enqueue(h => Ride(other, otherWorld, otherWorld.Car!, h));
            steps.Enqueue(h => otherWorld.Character!.Transform.Parent is null);
            steps.Enqueue(Wait(5));
            steps.Enqueue(h => Ride(other, otherWorld, otherWorld.Car!, h));
            steps.Enqueue(h => otherWorld.Character!.Transform.Parent is not null);
            steps.Enqueue(Wait(5));
            // The ride is asked for on the window's own copy of the car, and FrameEnded has
            // already made the window's runtime current, so no switch is needed.
            steps.Enqueue(h => Do(() => Copy(me!, otherWorld.Car)!.GetComponent<EnterExitCar>()!.CheckRide()));
            settle = 0;
            steps.Enqueue(h => me!.Character!.Transform.Parent is not null && ++settle > 30);
            steps.Enqueue(h =>
            {
                // What the passenger's chase camera shows: the car he rides in, from behind and above.
                var car = Copy(me!, otherWorld.Car)!.Transform;
                // The offsets are in the car's local space, so the view stays the same relative to
                // the car wherever it has driven or turned.
                camera!.Transform.Position = car.TransformPoint(new Vector3(1.2f, 2.6f, 7.5f));
                camera.Transform.LookAt(car.TransformPoint(new Vector3(0f, 0.8f, 0f)));
                return Screenshot(h, Shot("passenger"), shots);
            });
            steps.Enqueue(Wait(5));
            steps.Enqueue(h => Do(() => Copy(me!, otherWorld.Car)!.GetComponent<EnterExitCar>()!.CheckRide()));
            steps.Enqueue(h => me!.Character!.Transform.Parent is null);
            steps.Enqueue(Wait(5));
            // This player takes a car of his standing at a pump and sits at its wheel.
            Vector3 pump = default;
            GameObject? pumpCar = null;
            steps.Enqueue(h =>
            {
                // The pump's position is read when the step runs, because city is still null while
                // the queue is being filled.
                pump = city!.GasStations[0].Transform.Position;
                pumpCar = me!.Bridge.Instantiate("Cars/Coupe_7", new Vector3(pump.X + 4.5f, pump.Y - 1f, pump.Z), Quaternion.Identity);
                VehicleKit.ActivePlayerVehicle = pumpCar!.GetComponent<CarController>();
                return true;
            });
            steps.Enqueue(Wait(30));
            // The character is put 2.5 units to the car's side before asking to get in.
            steps.Enqueue(h => Do(() => me!.Character!.Transform.Position = pumpCar!.Transform.Position + new Vector3(-2.5f, 0f, 0f)));
            steps.Enqueue(Wait(5));
            steps.Enqueue(h => Do(() => pumpCar!.GetComponent<EnterExitCar>()!.CheckRide()));
            steps.Enqueue(h => me!.Character!.Transform.Parent is not null);
            settle = 0;
            steps.Enqueue(h => refuel!.GameObject.ActiveSelf && ++settle > 20);
            steps.Enqueue(h =>
            {
                camera!.Transform.Position = pump + new Vector3(4.5f, 2.6f, 11f);
                camera.Transform.LookAt(pumpCar!.Transform.Position);
                return Screenshot(h, Shot("pump"), shots);
            });
        }
        // RequestScreenshot only asks for a picture, so a few more frames run before the window
        // closes.
        steps.Enqueue(Wait(3));

        host.FrameEnded += (h, frames) =>
        {
            // The headless client advances one step per window frame on the same thread, so
            // neither client runs ahead; the window's runtime is then made current again for the
            // steps.
            other.Step();
            h.Runtime.MakeCurrent();
            if (steps.Count == 0 || frames > 4000)
            {
                // done counts finished steps, so with 4 done the message names step 5 as the one
                // that hung.
                stuck = steps.Count == 0 ? "" : $"step {done + 1} never ended (frame {frames}): {Describe(me)}; {Describe(otherWorld)}; city {(city is null ? "not built" : "built")}";
                h.RequestClose();
                return;
            }
            // The step stays at the head of the queue until it succeeds, and at most one step ends
            // per frame.
            if (steps.Peek()(h))
            {
                steps.Dequeue();
                done++;
            }
        };
        Assert.Equal(0, host.Run());
        other.Runtime.MakeCurrent();
        Assert.True(stuck.Length == 0, stuck);
        foreach (var shot in shots)
        {
            _output.WriteLine($"screenshot: {shot}");
            Assert.True(File.Exists(shot), shot);
        }
        // Only the temporary folder is deleted; one named by NIVRA_SHOTS is left with its
        // pictures.
        if (kept is null)
            Directory.Delete(folder, recursive: true);
    }

    private static bool Connected(Player player) => player.Bridge.State == ClientState.ConnectedToMaster;

    private static string Describe(Player? player) => player is null ? "no window player"
        : $"{player.Bridge.NickName} {player.Bridge.State} (last cause {player.Bridge.Service.LastDisconnectCause} {player.Bridge.Service.LastDisconnectDetail})";

    /// <summary>
    /// Turns an action into a step that runs once and ends in the same frame.
    /// </summary>
    private static bool Do(Action action)
    {
        action();
        return true;
    }

    /// <summary>
    /// Each call makes a step with its own counter, which starts falling only when the step reaches
    /// the head of the queue. Wait(5) ends on its fifth call, and zero or less ends on the first.
    /// </summary>
    private static Func<WindowHost, bool> Wait(int frames)
    {
        int left = frames;
        return _ => --left <= 0;
    }

    /// <summary>
    /// Asks for the picture and notes its path; whether the file was written is checked after
    /// host.Run returns.
    /// </summary>
    private static bool Screenshot(WindowHost host, string path, List<string> shots)
    {
        host.Renderer!.RequestScreenshot(path);
        shots.Add(path);
        return true;
    }

    /// <summary>
    /// Gets the headless player in or out of the car with his own runtime current, then restores
    /// the window's for the rest of the frame.
    /// </summary>
    private static bool Ride(HeadlessHost other, Player player, GameObject car, WindowHost window)
    {
        other.Runtime.MakeCurrent();
        car.GetComponent<EnterExitCar>()!.CheckRide();
        window.Runtime.MakeCurrent();
        return true;
    }

    /// <summary>
    /// Finds the viewer's object with the same network view id as the original. The result is null
    /// if the original is null or has no view, or if the viewer has no object for that id yet,
    /// which lets steps poll it.
    /// </summary>
    private static GameObject? Copy(Player viewer, GameObject? original) =>
        original?.GetComponent<NetworkView>() is { } view ? viewer.Bridge.FindView(view.ViewId)?.GameObject : null;

    /// <summary>
    /// Paint and Wheels go unchanged into the car's customisation in Spawn, and Worn becomes the
    /// equipped items in Join.
    /// </summary>
    private sealed record Look(string NickName, string Paint, int Wheels, ProductItem[] Worn);

    /// <summary>One client's game: the services seam over the room server, the hubs a player has, his car and character.</summary>
    private sealed class Player
    {
        private Look _look = null!;

        public MultiplayerBridge Bridge { get; private set; } = null!;

        public GameManager Game { get; private set; } = null!;

        public PlayFabManager Profile { get; private set; } = null!;

        public GameObject? Car { get; private set; }

        public GameObject? Character { get; private set; }

        /// <summary>
        /// Makes the given runtime current and leaves it so, since the bridge is taken from a
        /// static Instance after the services are registered. The hub and the ground are kept
        /// across scene loads, because the window loads its scene after joining. Connect only
        /// starts the connection; the first queued step waits for it to finish.
        /// </summary>
        public static Player Join(Runtime runtime, RoomServerAddress address, Look look)
        {
            runtime.MakeCurrent();
            var services = GameServices.Create(runtime, new Uri("http://127.0.0.1:9/"), roomServer: address);
            NivraGame.Register(runtime, services);
            var persistent = new GameObject("PlayerHub");
            GameObject.DontDestroyOnLoad(persistent);
            var player = new Player
            {
                _look = look,
                Bridge = MultiplayerBridge.Instance!,
                Profile = persistent.AddComponent<PlayFabManager>(),
                Game = persistent.AddComponent<GameManager>(),
            };
            player.Profile.ProductItems.AddRange(Catalog);
            player.Game.equipedProductsItems.AddRange(look.Worn);
            player.Bridge.NickName = look.NickName;
            player.Bridge.Connect(TransportKind.Tcp);
            var ground = new GameObject("Ground");
            GameObject.DontDestroyOnLoad(ground);
            // The box is 1 high and centred at -0.5, so its top lies at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
            return player;
        }

        /// <summary>
        /// Call this once the player is in a room and with his runtime current, as both objects are
        /// created through the bridge.
        /// </summary>
        public void Spawn(Vector3 carAt, Vector3 characterAt)
        {
            // The chosen car and its look are set before the car is instantiated, so they are
            // already in place when it is created.
            Profile.currentSelectedCar = new CarItems
            {
                CarId = "Coupe_7",
                carCustomztionJson = new CarCustomztionJson { CarColorString = _look.Paint, WheelType = _look.Wheels, RearSuspensionsDistances = 0.3f },
            };
            // A quarter turn about the vertical axis sets the car along X, side-on to the street
            // camera.
            Car = Bridge.Instantiate("Cars/Coupe_7", carAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            Character = Bridge.Instantiate("Characters/TheKorlan_7", characterAt, Quaternion.Identity);
            Game.player = Character;
            Game.carPlayer = Car;
            // With control off and the engine stopped, the car is not driven away before the
            // pictures are taken.
            if (Car?.GetComponent<CarController>() is { } car)
            {
                car.CanControl = false;
                car.KillEngine();
            }
        }
    }
}
