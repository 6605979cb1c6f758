/*
 * Drives the Google sign-in bridge with a provider that answers on command, to pin down how a
 * login ends. The provider is placed in the game services, the bridge hands it a callback on
 * Login, and the test fires that callback as often as it likes. The host must be stepped before
 * answers are checked. A refusal and a timeout reach the caller as the same answer.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Platform;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>The Google sign-in bridge: one answer per sign-in, on the main thread, and never stuck.</summary>
public sealed class SignInBridgeTests
{
    [Fact]
    public async Task Bridge_AnswersOnce_RefusesASecondLogin_AndANeverAnsweringSignInTimesOut()
    {
        using var host = new HeadlessHost();
        var provider = new HeldProvider();
        var usual = GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/"));
        host.Runtime.AddSystem(new GameServices(usual.Backend, usual.RemoteConfig, usual.Advertising, usual.Localization,
            usual.Multiplayer, usual.RoomServer, googleSignIn: provider));
        var bridge = new GameObject("Bridge").AddComponent<AuthGoogleSignOnInit>();
        var answers = new List<string>();

        bridge.Login(code => answers.Add(code));
        bridge.Login(code => answers.Add("second " + code));
        // The second Login came while the first was pending: the provider was not asked again, and
        // the list below shows that its callback never ran.
        Assert.Equal(1, provider.SignIns);
        provider.Answer(true, "code-1");
        provider.Answer(true, "code-1 again");
        host.Step(5);
        Assert.Equal(["code-1"], answers);

        // The timeout is static and so shared with other tests, which is why the finally block
        // restores it.
        var timeout = AuthGoogleSignOnInit.Timeout;
        AuthGoogleSignOnInit.Timeout = TimeSpan.FromMilliseconds(200);
        try
        {
            answers.Clear();
            bridge.Login(code => answers.Add(code));
            Assert.True(await host.StepUntilAsync(() => answers.Count > 0, ProfileWorld.Patience));
            Assert.False(bridge.IsBusy);
            // This fires the callback of a login that has already timed out, and it must not add a
            // second answer.
            provider.Answer(true, "too late");
            host.Step(5);
            Assert.Equal([""], answers);
        }
        finally
        {
            AuthGoogleSignOnInit.Timeout = timeout;
        }

        answers.Clear();
        // The bridge must accept a new login after the timeout; this one ends by refusal.
        bridge.Login(code => answers.Add(code));
        provider.Answer(false, null);
        Assert.True(await host.StepUntilAsync(() => answers.Count > 0, ProfileWorld.Patience));
        Assert.Equal([""], answers);
    }

    /// <summary>A provider that answers only when the test says so (and as often as it says).</summary>
    private sealed class HeldProvider : ISignInProvider
    {
        /// <summary>
        /// Kept after it has been answered, so that Answer can fire the same callback again.
        /// </summary>
        private Action<bool, string?, string?>? _pending;

        public bool IsAvailable => true;

        public int SignIns { get; private set; }

        public void SignIn(Action<bool, string?, string?> callback)
        {
            SignIns++;
            _pending = callback;
        }

        public void SignOut()
        {
        }

        /// <summary>
        /// Needs a SignIn first, because there is no callback to fire before that.
        /// </summary>
        public void Answer(bool ok, string? credential) => _pending!(ok, credential, null);
    }
}
