/*
 * Declares the stored settings as shared static entries, so callers agree on key, type and default
 * instead of repeating them. Each entry goes to the store on every read and write, and holds no
 * cached value. Subscribers hang on the entry object itself, so a second StoredSetting made with
 * the same key would write the same value but notify none of them. Static initialisers run from
 * top to bottom, so All must stay below the fields it lists, or it would collect nulls; a new
 * entry has to be added there by hand.
 */
namespace Nivra;

/// <summary>Every key the game keeps in the device's stored settings, with its type and default.</summary>
public static class StoredSettingKeys
{
    /// <summary>
    /// Sharing the key constant keeps both places on one stored value, but a write straight to
    /// Settings under that key calls no subscriber of this entry.
    /// </summary>
    public static readonly StoredSetting<string> PlayfabID = new(PlayFab.PlayFabManager.PlayfabIDKey, "", "backend player id of the last successful login");
    public static readonly StoredSetting<string> UserName = new(PlayFab.PlayFabManager.UserNameKey, "", "display name; the network nickname and chat sender");
    public static readonly StoredSetting<int> PlayerMoney = new(PlayFab.PlayFabManager.PlayerMoneyKey, 0, "mirror of the backend's coin balance");
    /// <summary>
    /// Value gives 0 both for a missing key and for a stored 0; only Exists tells them apart, and
    /// Delete makes the key absent again.
    /// </summary>
    public static readonly StoredSetting<int> DriftMoney = new(PlayFab.PlayFabManager.DriftMoneyKey, 0, "coins earned on this device not yet credited to the backend; absent when none");
    public static readonly StoredSetting<int> LoginType = new(PlayFab.SignInKeys.LoginType, 0, "1 guest, 2 account; absent before the first sign-in");
    public static readonly StoredSetting<string> LoginProvider = new(PlayFab.SignInKeys.LoginProvider, "", "\"google\" or \"apple\": the account kind of a LoginType 2 player; absent or unknown means Google");
    public static readonly StoredSetting<int> DriftMoneySending = new(PlayFab.PlayFabManager.DriftMoneySendingKey, 0, "amount of the drift-coin credit sent and not yet confirmed; absent when none");
    public static readonly StoredSetting<string> DriftMoneyCreditKey = new(PlayFab.PlayFabManager.DriftMoneyCreditKey, "", "idempotency key of that credit, kept until the backend confirms it");
    /// <summary>
    /// Range limits nothing on write: setting 10f here stores 10f and hands it to the subscribers,
    /// although the range ends at 8f.
    /// </summary>
    public static readonly StoredSetting<float> CameraPlayerDistance = new("CameraPlayerDistance", 4f, "walking camera distance, metres") { Range = (2f, 8f) };
    public static readonly StoredSetting<float> CameraPlayerHigh = new("CameraPlayerHigh", 1.8f, "walking camera height offset, metres") { Range = (0.5f, 3.5f) };
    public static readonly StoredSetting<float> CameraCarDistance = new("CameraCarDistance", 9f, "driving camera distance, metres") { Range = (4f, 16f) };
    public static readonly StoredSetting<float> CameraCarHigh = new("CameraCarHigh", 1f, "driving camera height, metres") { Range = (0f, 4f) };
    public static readonly StoredSetting<float> MusicVolume = new("MusicVolume", 0.5f, "music volume, 0 to 1") { Range = (0f, 1f) };
    public static readonly StoredSetting<float> EffectsVolume = new("EffectsVolume", 0.5f, "engine sound master volume, 0 to 1") { Range = (0f, 1f) };
    public static readonly StoredSetting<int> QualityGame = new("QualityGame", 3, "graphics quality: 1 low, 2 medium, 3 high") { Range = (1, 3) };
    /// <summary>
    /// Flags are kept as int because StoredSetting handles only int, float and string; a bool entry
    /// would construct, then throw on its first Value access.
    /// </summary>
    public static readonly StoredSetting<int> IsMute = new("isMute", 0, "1 while the music is muted");
    public static readonly StoredSetting<int> RewardAdCount = new("rewardAd_count", 0, "rewards earned on this installation; never reset");
    public static readonly StoredSetting<int> FirstRunGuideSeen = new("FirstRunGuideSeen", 0, "1 once the player dismissed the first-run guide");
    public static readonly StoredSetting<int> OnScreenPedals = new("OnScreenPedals", 0, "1 shows the on-screen driving pedals (for touch screens); off on the desktop");
    /// <summary>
    /// A stored 0 is a real choice here and is returned as 0; only a missing key falls back to 30.
    /// </summary>
    public static readonly StoredSetting<int> FrameRate = new("FrameRate", 30, "frames a second the window aims for: 30, 60, or 0 for unlimited");

    /// <summary>The whole table, for tests and tools.</summary>
    public static IReadOnlyList<object> All { get; } =
    [
        PlayfabID, UserName, PlayerMoney, DriftMoney, LoginType, LoginProvider, DriftMoneySending, DriftMoneyCreditKey,
        CameraPlayerDistance, CameraPlayerHigh, CameraCarDistance, CameraCarHigh, MusicVolume, EffectsVolume, QualityGame, IsMute, RewardAdCount, FirstRunGuideSeen,
        OnScreenPedals, FrameRate,
    ];
}
