using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// The settings panel and the player's settings: the walking and driving cameras' distances and
/// heights, the music and effects volumes, the graphics quality, the frame rate and the on-screen
/// pedals. Every setting is read from the
/// stored settings whenever it is read and applied as soon as its control moves. Esc opens and
/// closes the panel.
/// </summary>
public sealed partial class SettingsManager : SceneSingleton<SettingsManager>
{
    public GameObject? SettingsUI;
    public Button? btnExitToMainMenu;

    /// <summary>Index 0 low, 1 medium, 2 high.</summary>
    public Toggle?[] Qualitytoggles = new Toggle?[3];

    private IDisposable[] _applied = [];

    public Slider? PlayerDistanceSlider, PlayerHighSlider, CarDistanceSlider, CarHighSlider, MusicVolumeSlider, EffectsVolumeSlider;

    public float CameraPlayerDistance
    {
        get => StoredSettingKeys.CameraPlayerDistance.Value;
        set => StoredSettingKeys.CameraPlayerDistance.Value = value;
    }

    public float CameraPlayerHigh
    {
        get => StoredSettingKeys.CameraPlayerHigh.Value;
        set => StoredSettingKeys.CameraPlayerHigh.Value = value;
    }

    public float CameraCarDistance
    {
        get => StoredSettingKeys.CameraCarDistance.Value;
        set => StoredSettingKeys.CameraCarDistance.Value = value;
    }

    public float CameraCarHigh
    {
        get => StoredSettingKeys.CameraCarHigh.Value;
        set => StoredSettingKeys.CameraCarHigh.Value = value;
    }

    public float MusicVolume
    {
        get => StoredSettingKeys.MusicVolume.Value;
        set => StoredSettingKeys.MusicVolume.Value = value;
    }

    public float EffectsVolume
    {
        get => StoredSettingKeys.EffectsVolume.Value;
        set => StoredSettingKeys.EffectsVolume.Value = value;
    }

    public int QualityGame
    {
        get => StoredSettingKeys.QualityGame.Value;
        set => StoredSettingKeys.QualityGame.Value = value;
    }

    /// <summary>Shows the panel with every control set to its setting.</summary>
    public void OpenSettings()
    {
        SettingsUI?.SetActive(true);
        int quality = Math.Clamp(QualityGame, QualitySettings.Low, QualitySettings.High);
        if (Qualitytoggles[quality - 1] is { } toggle)
            toggle.IsOn = true;
        SetSlider(PlayerDistanceSlider, CameraPlayerDistance);
        SetSlider(PlayerHighSlider, CameraPlayerHigh);
        SetSlider(CarDistanceSlider, CameraCarDistance);
        SetSlider(CarHighSlider, CameraCarHigh);
        SetSlider(MusicVolumeSlider, MusicVolume);
        SetSlider(EffectsVolumeSlider, EffectsVolume);
        ShowDisplaySettings();
    }

    public void CloseSettings() => SettingsUI?.SetActive(false);

    public void ChangeQuailtyToLow(bool status) => ChangeQuality(status, QualitySettings.Low);

    public void ChangeQuailtyToMedium(bool status) => ChangeQuality(status, QualitySettings.Medium);

    public void ChangeQuailtyToHigh(bool status) => ChangeQuality(status, QualitySettings.High);

    public void ChangeCameraDistancePlayer(float cameraValue) => CameraPlayerDistance = cameraValue;

    public void ChangeCameraHighPlayer(float cameraValue) => CameraPlayerHigh = cameraValue;

    public void ChangeCameraDistancecar(float cameraValue) => CameraCarDistance = cameraValue;

    public void ChangeCameraHighcar(float cameraValue) => CameraCarHigh = cameraValue;

    public void ChangeMusicVolume(float volume) => MusicVolume = volume;

    /// <summary>The engine sound of the player's car; stored also while no car is out, so the next one starts with it.</summary>
    public void ChangeEffectsVolume(float volume) => EffectsVolume = volume;

    protected override void Start()
    {
        if (btnExitToMainMenu is not null)
        {
            btnExitToMainMenu.OnClick.RemoveAllListeners();
            btnExitToMainMenu.OnClick.AddListener(() =>
                DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.QuitToMainMenu, null, null, null));
        }
        // Each setting applies now and again whenever it is written, from the panel or elsewhere.
        _applied =
        [
            StoredSettingKeys.QualityGame.Apply(QualitySettings.SetQualityLevel),
            StoredSettingKeys.FrameRate.Apply(ApplyFrameRate),
            StoredSettingKeys.CameraPlayerDistance.Apply(distance => { if (WalkingCamera() is { } camera) camera.DesiredDistance = distance; }),
            StoredSettingKeys.CameraPlayerHigh.Apply(height => { if (WalkingCamera() is { } camera) camera.Offset = new System.Numerics.Vector3(0, height, 0); }),
            StoredSettingKeys.CameraCarDistance.Apply(distance => { if (DrivingCamera() is { } camera) camera.Distance = distance; }),
            StoredSettingKeys.CameraCarHigh.Apply(height => { if (DrivingCamera() is { } camera) camera.Height = height; }),
            StoredSettingKeys.MusicVolume.Apply(volume => SoundManager.instance?.ChangeValume(volume)),
            StoredSettingKeys.EffectsVolume.Apply(ApplyEffectsVolume),
        ];
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var subscription in _applied)
            subscription.Dispose();
        _applied = [];
    }

    private static void ApplyEffectsVolume(float volume)
    {
        if (GameManager.Instance?.carPlayer is { IsDestroyed: false } car)
            foreach (var sound in car.GetComponentsInChildren<EngineSound>(includeInactive: true))
                sound.MasterVolume = volume;
    }

    private void ChangeQuality(bool status, int level)
    {
        if (!status)
            return;
        QualityGame = level;
    }

    // A slider moved to another value raises its change like a player would, which applies the value.
    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
            slider.Value = value;
    }

    private static ThirdPersonCamera? WalkingCamera() =>
        GameManager.Instance?.PlayerCamera?.GetComponent<ThirdPersonCamera>();

    private static ChaseCamera? DrivingCamera() =>
        GameManager.Instance?.CarRCCCamera?.GetComponent<ChaseCamera>();

    /// <summary>Whether Esc with no panel open opens the settings: in the world, not on the sign-in and menu screens.</summary>
    public static bool InWorld() => GameManager.Instance?.GameUI is { IsActiveAndEnabled: true };
}
