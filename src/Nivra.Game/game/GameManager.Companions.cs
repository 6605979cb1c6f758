using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Vehicles;

namespace Nivra;

// Where the game manager meets the other subsystems: the room, the backend's coin sync, sound,
// the chat, the map, the dialogs, the shops and voice. Each call reaches its component once that
// component is part of the world.
public partial class GameManager
{
    private readonly Dictionary<string, object> _localProperties = new();

    /// <summary>The local player's published keys, as this client last set them.</summary>
    public IReadOnlyDictionary<string, object> LocalProperties => _localProperties;

    private bool IsInRoom => true;

    private GameObject? SpawnNetworked(string resourcePath, Vector3 position, Quaternion rotation)
    {
        var prefab = GameResources.Load<Prefab>(resourcePath);
        if (prefab is null)
        {
            Log.Error(Channel, $"nothing to spawn at '{resourcePath}'");
            return null;
        }
        return GameObject.Instantiate(prefab, position, rotation);
    }

    private void PublishLocalProperties(Dictionary<string, object> changes)
    {
        foreach (var (key, value) in changes)
            _localProperties[key] = value;
    }

    private void SyncDriftCoins(Action<bool> done) => done(false);

    private void LeaveCurrentRoom()
    {
    }

    private void RemoveLocalPlayerIcon()
    {
    }

    private void CloseOpenDialog()
    {
    }

    private void ClearChat()
    {
    }

    private void HideClothesShopStage()
    {
    }

    private void LeaveShops()
    {
    }

    private void StartWorldMusic(float? volume)
    {
    }

    private void StopWorldMusic()
    {
    }

    private void AllowWorldMusic()
    {
    }

    private void StopAllWorldSound()
    {
    }

    private static void EnableEngineSounds(GameObject car)
    {
        foreach (var sound in car.GetComponentsInChildren<EngineSound>(includeInactive: true))
            sound.GameObject.SetActive(true);
    }

    /// <summary>Microphone toggle on the character's voice view.</summary>
    public void MicButtonEvent()
    {
    }

    private void SubscribePushMessages()
    {
    }

    private void UnsubscribePushMessages()
    {
    }

    private static float StoredSettingFloat(string key, float defaultValue) => Settings.GetFloat(key, defaultValue);
}
