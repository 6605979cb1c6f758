using System.Diagnostics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Player;
using Nivra.PlayFab;

namespace Nivra;

/// <summary>
/// Holds a quit (the menu's Quit, the window's close) for one drift-coin sync, so coins earned in
/// this run reach the balance now rather than at the next start. The window says so meanwhile; the
/// quit goes on when the backend answers or after <see cref="LongestWaitSeconds"/>, whichever comes
/// first, and coins not confirmed stay stored for the next sync. Lives on the persistent Managers.
/// </summary>
public sealed class QuitSync : Component
{
    /// <summary>Longest a quit waits for the backend, in real seconds (game time may stand still while the window is in the background).</summary>
    public const float LongestWaitSeconds = 3f;
    private const string Channel = "app";

    /// <summary>The "Saving your coins" notice, shown while a quit waits.</summary>
    public GameObject? notice;

    private ApplicationSystem? app;
    private Action? goOn;
    private long startedAt;

    /// <summary>True while a quit waits for the sync.</summary>
    public bool IsHolding => goOn is not null;

    protected override void Start()
    {
        app = Application.System;
        app.BeforeQuit = Hold;
        notice ??= QuitSyncView.Build();
    }

    protected override void Update()
    {
        if (goOn is not null && Stopwatch.GetElapsedTime(startedAt).TotalSeconds >= LongestWaitSeconds)
            Finish($"the backend did not answer within {LongestWaitSeconds:0} s; the coins are kept for the next start");
    }

    protected override void OnDestroy()
    {
        if (app?.BeforeQuit == Hold)
            app.BeforeQuit = null;
    }

    private void Hold(Action quit)
    {
        // A drift under way is banked first: its coins are the player's.
        GameObject.FindObjectOfType<PlayerDriftManager>()?.StopScoreDrift();
        var profile = PlayFabManager.Instance;
        bool coinsWaiting = StoredSettingKeys.DriftMoney.Value > 0 || StoredSettingKeys.DriftMoneySending.Exists;
        if (profile is null || !coinsWaiting || !profile.IsConnectedToPlayFab())
        {
            quit();
            return;
        }
        goOn = quit;
        startedAt = Stopwatch.GetTimestamp();
        notice?.SetActive(true);
        Log.Info(Channel, $"sending {StoredSettingKeys.DriftMoney.Value} drift coins before quitting");
        profile.AddDriftMoney(ok => Finish(ok ? "drift coins sent" : "the backend could not be reached; the coins are kept for the next start"));
    }

    private void Finish(string outcome)
    {
        if (goOn is not { } quit)
            return;
        goOn = null;
        Log.Info(Channel, "quitting: " + outcome);
        quit();
    }
}
