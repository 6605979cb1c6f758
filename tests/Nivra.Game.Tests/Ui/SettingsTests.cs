/*
 * Builds the settings panel in a small hand-made world and checks that each control stores its
 * value and changes the object it governs. InitializeAsync creates the cameras, car, engine sound
 * and language manager first, then the panel, and steps one frame so that everything has started.
 * Tests then open the panel, move a control or press a key, and read back both the stored setting
 * and the live component. Quality is a process-wide setting, so DisposeAsync puts it back for
 * whichever test comes next.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Audio;
using Nivra.Engine.Cameras;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Ui;

/// <summary>
/// xUnit makes a new instance for each test and calls InitializeAsync before it and DisposeAsync
/// after it, so a test can change settings without affecting the world of another.
/// </summary>
public sealed class SettingsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, hence the null-forgiving initial values.
    /// </summary>
    private UiWorld _world = null!;
    private SettingsManager _settings = null!;
    private GameManager _game = null!;

    public async Task InitializeAsync()
    {
        _world = await UiWorld.StartAsync(withBackend: false);
        var canvas = new GameObject("WorldCanvas").AddComponent<Canvas>();
        _game = new GameObject("GameManager").AddComponent<GameManager>();
        _game.GameObject.AddComponent<EscapeKey>();
        _game.GameUI = canvas;
        _game.PlayerCamera = new GameObject("PlayerCamera");
        _game.PlayerCamera.AddComponent<ThirdPersonCamera>();
        _game.CarRCCCamera = new GameObject("CarRCCCamera");
        _game.CarRCCCamera.AddComponent<ChaseCamera>();
        _game.carPlayer = new GameObject("car");
        var engine = new GameObject("EngineSound");
        // The engine sound sits on a child of the car, because the effects volume test looks for
        // it among the car's children.
        engine.Transform.SetParent(_game.carPlayer.Transform, worldPositionStays: false);
        engine.AddComponent<EngineSound>();
        // The tables are installed before the language manager is created, and the panel is built
        // after both, so its texts can be looked up.
        LanguageTables.Install(_world.Host.Runtime, _world.Services.Localization);
        new GameObject("LanguageManager").AddComponent<LanguageManager>();
        _settings = SettingsView.Build(canvas.Transform);
        _world.Host.Step();
    }

    public async Task DisposeAsync()
    {
        // The quality level is static and outlives the world, so a test that chose medium would
        // otherwise leave it for later tests.
        QualitySettings.SetQualityLevel(QualitySettings.High);
        await _world.DisposeAsync();
    }

    [Fact]
    public void FreshInstall_ReadsTheDefaults_AndOpensOnHighQuality()
    {
        Assert.Equal((4f, 1.8f, 9f, 1f, 0.5f, 0.5f, 3),
            (_settings.CameraPlayerDistance, _settings.CameraPlayerHigh, _settings.CameraCarDistance, _settings.CameraCarHigh,
             _settings.MusicVolume, _settings.EffectsVolume, _settings.QualityGame));
        Assert.Equal(0, SoundManager.instance!.isMute);

        _settings.OpenSettings();

        Assert.True(_settings.SettingsUI!.ActiveSelf);
        // The toggles run low, medium, high, so stored level 3 lights the last one. The array
        // index is the level minus one.
        Assert.Equal([false, false, true], _settings.Qualitytoggles.Select(t => t!.IsOn));
        Assert.Equal(4f, _settings.PlayerDistanceSlider!.Value);
        Assert.Equal(1f, _settings.CarHighSlider!.Value);
    }

    /// <summary>
    /// Each name is the key the value is stored under and also selects the slider in the test. The
    /// values differ from the defaults, so a slider that did nothing would be noticed.
    /// </summary>
    public static TheoryData<string, float> Sliders => new()
    {
        { "CameraPlayerDistance", 6.5f },
        { "CameraPlayerHigh", 2.5f },
        { "CameraCarDistance", 12f },
        { "CameraCarHigh", 3f },
        { "MusicVolume", 0.2f },
        { "EffectsVolume", 0.8f },
    };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void Slider_Moved_StoresReadsBackAndApplies(string key, float value)
    {
        _settings.OpenSettings();
        // Pairs each key with its slider and a function that reads the value from the live camera
        // or sound. The function is called only after the slider moves, so it sees the applied
        // value. The last arm serves EffectsVolume.
        var (slider, applied) = key switch
        {
            "CameraPlayerDistance" => (_settings.PlayerDistanceSlider, (Func<float>)(() => _game.PlayerCamera!.GetComponent<ThirdPersonCamera>()!.DesiredDistance)),
            "CameraPlayerHigh" => (_settings.PlayerHighSlider, () => _game.PlayerCamera!.GetComponent<ThirdPersonCamera>()!.Offset.Y),
            "CameraCarDistance" => (_settings.CarDistanceSlider, () => _game.CarRCCCamera!.GetComponent<ChaseCamera>()!.Distance),
            "CameraCarHigh" => (_settings.CarHighSlider, () => _game.CarRCCCamera!.GetComponent<ChaseCamera>()!.Height),
            "MusicVolume" => (_settings.MusicVolumeSlider, () => SoundManager.instance!.myAudio!.Volume),
            _ => (_settings.EffectsVolumeSlider, () => _game.carPlayer!.GetComponentInChildren<EngineSound>()!.MasterVolume),
        };

        slider!.Value = value;

        // The fallback of -1 is not among the tested values, so a key that was never stored fails
        // here.
        Assert.Equal(value, Settings.GetFloat(key, -1f));
        Assert.Equal(value, applied(), 4);
        // The height must change only the vertical part of the offset and leave the camera centred
        // on the player.
        if (key == "CameraPlayerHigh")
            Assert.Equal(new Vector3(0, value, 0), _game.PlayerCamera!.GetComponent<ThirdPersonCamera>()!.Offset);
    }

    [Fact]
    public void QualityToggle_MediumOn_AppliesAndStoresLevel2_OthersSwitchingOffChangeNothing()
    {
        _settings.OpenSettings();
        _settings.Qualitytoggles[1]!.IsOn = true;

        Assert.Equal(QualitySettings.Medium, QualitySettings.Level);
        Assert.Equal(2, Settings.GetInt("QualityGame", 0));
        Assert.False(_settings.Qualitytoggles[2]!.IsOn);

        // Switching one toggle on turns the others off, and their handlers receive false. Such a
        // call must be ignored, or low quality would replace the medium just chosen.
        _settings.ChangeQuailtyToLow(false);
        Assert.Equal(QualitySettings.Medium, QualitySettings.Level);
        Assert.True(QualitySettings.DrawDistanceScale < 1f);
    }

    /// <summary>
    /// Toggles 0, 1 and 2 stand for rates of 30, 60 and 0. The rate 0 is stored like the others, so
    /// the read-back uses -1 to tell it from a missing value.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 0)]
    [InlineData(0, 30)]
    public void FrameRateToggle_On_AppliesAndStoresTheRate(int toggle, int rate)
    {
        Assert.Equal(30, _settings.FrameRate);
        _settings.OpenSettings();
        Assert.True(_settings.FrameRateToggles[0]!.IsOn);
        // Toggle 0 is already on by default, and setting it again would change nothing. Moving to
        // toggle 1 first makes the later switch a real change.
        if (toggle == 0)
            _settings.FrameRateToggles[1]!.IsOn = true;

        _settings.FrameRateToggles[toggle]!.IsOn = true;

        Assert.Equal(rate, Time.TargetFrameRate);
        Assert.Equal(rate, Settings.GetInt("FrameRate", -1));
    }

    /// <summary>
    /// OnScreenPedals.Wanted is read before and after, so the test shows that the toggle reaches
    /// the code that decides on the pedals and not just the stored value.
    /// </summary>
    [Fact]
    public void OnScreenPedals_OffOnAFreshInstall_TheToggleTurnsThemOn()
    {
        _settings.OpenSettings();
        Assert.False(_settings.PedalsToggle!.IsOn);
        Assert.False(OnScreenPedals.Wanted);

        _settings.PedalsToggle.IsOn = true;

        Assert.Equal(1, Settings.GetInt("OnScreenPedals", 0));
        Assert.True(OnScreenPedals.Wanted);
    }

    [Fact]
    public void EscInTheWorld_OpensAndClosesThePanel_ClosingAnOpenMapFirst()
    {
        _world.Input.Press(Key.Escape);
        _world.Host.Step();
        Assert.True(_settings.SettingsUI!.ActiveSelf);
        // The key is released and a frame stepped, so that the later press counts as a new one.
        _world.Input.Release(Key.Escape);
        _world.Host.Step();
        // The bindings are installed before the gamepad's Start button is pressed, which then
        // closes the panel as Escape would.
        KeyBindings.Install(_world.Host.Runtime);
        _world.Input.Press(GamepadButton.Start);
        _world.Host.Step();
        Assert.False(_settings.SettingsUI.ActiveSelf);
        _world.Input.Release(GamepadButton.Start);

        var map = new GameObject("MiniMap").AddComponent<DrawMap>();
        map.mapUI = new GameObject("MiniMapUI");
        // Gives the map's modal panel its way to close, so Escape can shut the map without knowing
        // about it.
        map.mapUI.AddComponent<ModalPanel>().Close = map.ToggleMap;
        _game.drawMap = map;
        _world.Host.Step();
        map.ToggleMap();
        Assert.True(map.IsOpen);
        _world.Input.Press(Key.Escape);
        _world.Host.Step();
        Assert.False(map.IsOpen);
        // One press does one thing: it closed the map, and must not open the settings in the same
        // frame.
        Assert.False(_settings.SettingsUI.ActiveSelf);
    }

    [Fact]
    public void EscThatLeavesATextField_LeavesTheSettingsClosed()
    {
        var field = UiBuilder.InputField(new GameObject("Chat").AddComponent<Canvas>().Transform, "Input");
        // The field takes focus and gets a frame before Escape is pressed, so the press belongs to
        // the field. It must end the typing without also opening the settings.
        field.ActivateInputField();
        _world.Host.Step();
        _world.Input.Press(Key.Escape);
        _world.Host.Step();
        Assert.False(field.IsFocused);
        Assert.False(_settings.SettingsUI!.ActiveSelf);
    }

    [Fact]
    public void ArabicFlag_MirrorsThePanel_EnglishFlagPutsItBack()
    {
        _settings.OpenSettings();
        _world.Host.Step();
        var panel = _settings.SettingsUI!.Transform;
        var close = RectTransform.Of(panel.Find("Close")!.GameObject);
        var heading = panel.Find("Cameras")!.Find("CameraPlayer")!.GameObject.GetComponent<Text>()!;
        // An anchor of 1 is the right edge and 0 the left, so the close button changes sides when
        // the language does.
        Assert.Equal((1f, TextAnchor.MiddleLeft), (close.AnchorMin.X, heading.Alignment));

        _world.Click(panel.Find("General")!.Find("FlagArabic")!.GameObject.GetComponent<Button>()!);
        Assert.Equal((0f, TextAnchor.MiddleRight), (close.AnchorMin.X, heading.Alignment));
        // The heading holds shaped text, so the expected words go through the same ArabicFixer
        // call before they are compared.
        Assert.Equal(ArabicFixer.FixArabic("كاميرا المشي", false, false), heading.Content);

        _world.Click(panel.Find("General")!.Find("FlagEnglish")!.GameObject.GetComponent<Button>()!);
        Assert.Equal((1f, TextAnchor.MiddleLeft, "Walking camera"), (close.AnchorMin.X, heading.Alignment, heading.Content));
    }

    [Fact]
    public void QuitButton_OpensTheQuitDialog()
    {
        _settings.OpenSettings();
        // Clicking only opens the question. The test stops there and does not confirm it.
        _world.Click(_settings.btnExitToMainMenu!);
        Assert.Equal(DialogManager.RequstedAction.QuitToMainMenu, _world.Dialog.currentRequstedAction);
        Assert.Equal("Quit", _world.Dialog.TitleText.Content);
    }

    [Fact]
    public void Playlist_PlaysInOrderAndWraps_MuteStopsAndUnmuteResumesWithClip1()
    {
        var sound = SoundManager.instance!;
        // Each clip has a tenth of a second of samples, so it ends within a few frames and the
        // playlist moves on quickly.
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("clip" + i, new float[AudioSynth.SampleRate / 10], AudioSynth.SampleRate)).ToArray();
        sound.myMusic = clips;
        var played = new List<string>();
        int starts = sound.myAudio!.PlayCount;
        sound.isCanPlayMusic = true;
        // A changed PlayCount marks the start of a clip, even if the same clip were to start
        // twice. The limit of 40 frames ends the loop if the playlist stalls, and the comparison
        // below then fails.
        for (int i = 0; i < 40 && played.Count < 5; i++)
        {
            _world.Host.Step();
            if (sound.myAudio.PlayCount != starts)
                played.Add(sound.myAudio.Clip!.Name);
            starts = sound.myAudio.PlayCount;
        }
        // Five starts from three clips show the wrap: after clip2 the list returns to clip0.
        Assert.Equal(["clip0", "clip1", "clip2", "clip0", "clip1"], played);

        sound.MusicBtnEvent();
        Assert.False(sound.myAudio!.IsPlaying);
        Assert.Equal(1, Settings.GetInt("isMute", 0));
        // More frames are run while muted, because the playlist would otherwise start its next
        // clip when it finds the source silent.
        _world.Host.Step(3);
        Assert.False(sound.myAudio.IsPlaying);

        sound.MusicBtnEvent();
        _world.Host.Step();
        // Clip1 was the last one started before the mute, so unmuting must not skip ahead to
        // clip2.
        Assert.Equal("clip1", sound.myAudio.Clip!.Name);

        sound.StopMusic();
        Assert.False(sound.myAudio.IsPlaying);
        // Stopping has to last as well: with the sound unmuted, further frames must not start
        // another clip.
        _world.Host.Step(3);
        Assert.False(sound.myAudio.IsPlaying);
    }
}
