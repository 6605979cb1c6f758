using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Player;
using Nivra.Vehicles;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// A real drift in the city: the car runs up the ring road to 105 km/h, then handbrake and a
/// little lock; the shot is taken once the drift has scored and paid, and read back for the HUD.
/// NIVRA_SHOTS=folder keeps the picture.
/// </summary>
public sealed class DriftScreenshotTests
{
    private readonly ITestOutputHelper _output;

    public DriftScreenshotTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void DriftInTheCity_ShowsTheScoreLargeAtTopCentre_AndItsCoins()
    {
        var folder = Environment.GetEnvironmentVariable("NIVRA_SHOTS") ?? Path.GetTempPath();
        var path = Path.Combine(folder, $"drift-{Guid.NewGuid():N}.png");
        PlayerDriftManager? drift = null;
        Text? balance = null;
        bool requested = false;
        var host = new WindowHost(new WindowOptions { Mute = true });
        host.Opened += h =>
        {
            h.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
            h.Runtime.AddSystem(GameServices.Create(h.Runtime, new Uri("http://127.0.0.1:9/")));
            h.Runtime.Scenes.Register("drift-shot", scene =>
            {
                var player = CityScenes.Build(scene);
                player.GameObject.AddComponent<SlideDriver>();
                balance = GameObject.Find("Amount")!.GetComponent<Text>();
                drift = PlayerDriftView.Build(UiBuilder.Canvas("DriftHud", 10).Transform);
            });
            h.Runtime.Scenes.LoadScene("drift-shot");
        };
        host.FrameEnded += (h, frames) =>
        {
            // The offline HUD's coins follow the balance plus the drift's coins, as the world's coin display does.
            if (drift is not null && balance is not null)
                balance.Content = (1500 + drift.moneyAmount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!requested && drift is { currentDistance: > 100, moneyAmount: > 0 })
            {
                requested = true;
                h.Renderer!.RequestScreenshot(path);
            }
            else if (requested || frames > 3000)
                h.RequestClose();
        };
        Assert.Equal(0, host.Run());

        Assert.True(requested, "the car never drifted long enough on the road to score and earn a coin");
        _output.WriteLine($"screenshot: {path}");
        using var image = ScreenshotImage.Load(path);
        // The score: large light digits at top centre; the drift's coins in orange under them.
        Assert.True(image.CountNear(500, 40, 780, 110, 242, 245, 250, tolerance: 40) > 400, "the drift score is missing");
        Assert.True(image.CountNear(560, 120, 720, 160, 250, 158, 33, tolerance: 60) > 60, "the drift's coins are missing");
        if (Environment.GetEnvironmentVariable("NIVRA_SHOTS") is null)
            File.Delete(path);
    }

    /// <summary>Runs the car east along the ring road's south side to 105 km/h, then handbrake and a little lock.</summary>
    private sealed class SlideDriver : Component
    {
        private bool _placed;
        private bool _sliding;

        protected override void Update()
        {
            var player = GetComponent<TrackPlayer>();
            if (player?.Car is not { } car)
                return;
            if (!_placed)
            {
                _placed = true;
                car.Transform.Position = new Vector3(-CityLayout.RingHalf + 30f, CityLayout.SpawnHeight, CityLayout.RingHalf - 2f);
                car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0f, 0f);
                player.Drive();
                car.KeyboardControl = false;
            }
            car.Pedals.Throttle = 1f;
            if (!_sliding && car.Speed >= 105f)
            {
                _sliding = true;
                car.Pedals.Handbrake = 1f;
                car.Pedals.Steer = 0.3f;
            }
        }
    }
}
