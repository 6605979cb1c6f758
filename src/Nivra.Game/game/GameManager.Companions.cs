using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.Platform;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra;

// Where the game manager meets the other subsystems: the room, the backend's coin sync, sound,
// the chat, the map, the dialogs, the shops and voice. Each call reaches its component once that
// component is part of the world.
public partial class GameManager
{
    private static MultiplayerBridge? Bridge => MultiplayerBridge.Instance;

    private static bool IsInRoom => Bridge?.InRoom == true;

    private static GameObject? SpawnNetworked(string resourcePath, Vector3 position, Quaternion rotation)
    {
        var made = Bridge?.Instantiate(resourcePath, position, rotation);
        if (made is null)
            Log.Error(Channel, $"could not spawn '{resourcePath}' (not in a room, or not a network prefab)");
        return made;
    }

    private static void PublishLocalProperties(PropertyTable changes)
    {
        if (Bridge?.LocalPlayer is { } local)
            local.SetCustomProperties(changes);
        else
            Log.Warning(Channel, "car keys not published: not in a room");
    }

    private static void SyncDriftCoins(Action<bool> done)
    {
        if (PlayFab.PlayFabManager.Instance is { } profile)
            profile.AddDriftMoney(done);
        else
            done(false);
    }

    // After a lost connection there is no room to leave.
    private static void LeaveCurrentRoom()
    {
        if (Bridge is { InRoom: true } bridge)
            bridge.LeaveRoom();
    }

    private void RemoveLocalPlayerIcon() => drawMap?.RemovePlayerIcon(Bridge?.LocalPlayer);

    private static void CloseOpenDialog() => DialogManager.Instance?.CloseDialog();

    private void ClearChat() => chatManager?.ClearChat();

    private void HideClothesShopStage()
    {
        var shop = Store.ProductsShopManager.Instance;
        shop?.StoreCamera?.GameObject.SetActive(false);
        shop?.StorePlayer?.SetActive(false);
    }

    private void LeaveShops()
    {
        Store.GarageManager.Instance?.ExitFromGarage();
        Store.ProductsShopManager.Instance?.ExitFromClothesStore();
    }

    // The wind bed of the world, and the music at the player's volume on the first spawn.
    private static void StartWorldMusic(float? volume)
    {
        var sound = SoundManager.instance;
        sound?.playBgSound();
        if (volume is { } v)
            sound?.ChangeValume(v);
    }

    private static void StopWorldMusic() => SoundManager.instance?.StopMusic();

    private static void AllowWorldMusic()
    {
        if (SoundManager.instance is { } sound)
            sound.isCanPlayMusic = true;
    }

    private static void StopAllWorldSound()
    {
        SoundManager.instance?.stopBgSound();
        SoundManager.instance?.StopMusic();
    }

    private static void EnableEngineSounds(GameObject car) => car.GetComponent<CheckEngineSound>()?.EnableEngineSounds();

    /// <summary>Microphone toggle on the character's voice view.</summary>
    public void MicButtonEvent()
    {
        // The desktop asks for no microphone permission; a machine without one answers "no microphone" in the recorder.
        if (player is not { IsDestroyed: false } || player.GetComponentInChildren<Multiplayer.Voice.VoiceView>(includeInactive: true)?.RecorderInUse is not { } recorder)
            return;
        var icon = MicButton?.GameObject.GetComponent<Engine.UI.Image>();
        if (recorder.IsRecording)
        {
            if (icon is not null && MicIcons[1] is { } off)
                icon.Picture = off;
            recorder.StopRecording();
        }
        else
        {
            if (icon is not null && MicIcons[0] is { } on)
                icon.Picture = on;
            recorder.StartRecording();
        }
    }

    private void SubscribePushMessages()
    {
        if (Runtime.Current?.GetSystem<GameServices>() is not { } services)
            return;
        services.Push.TokenReceived += OnTokenReceived;
        services.Push.MessageReceived += OnMessageReceived;
    }

    private void UnsubscribePushMessages()
    {
        if (Runtime.Current?.GetSystem<GameServices>() is not { } services)
            return;
        services.Push.TokenReceived -= OnTokenReceived;
        services.Push.MessageReceived -= OnMessageReceived;
    }

    // The token is a credential: only its arrival is logged.
    private static void OnTokenReceived(string token) => Log.Info(Channel, "a push registration token arrived");

    private static void OnMessageReceived(PushMessage message) => Log.Info(Channel, "Received a new message from: " + message.From);

}
