using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.PlayFab;
using Nivra.Services.SignIn;

namespace Nivra.Game.Tests.Profile;

/// <summary>The Google sign-in bridge: one answer per sign-in, on the main thread, and never stuck.</summary>
public sealed class SignInBridgeTests
{
    [Fact]
    public async Task Bridge_AnswersOnceOnTheMainThread_RefusesASecondLogin_AndANeverAnsweringSignInTimesOut()
    {
        using var host = new HeadlessHost();
        var provider = new HeldProvider();
        host.Runtime.AddSystem(new SignInProviders(provider, provider));
        var bridge = new GameObject("Bridge").AddComponent<AuthGoogleSignOnInit>();
        var answers = new List<string>();

        bridge.Login(code => answers.Add(code));
        bridge.Login(code => answers.Add("second " + code));
        Assert.Equal(1, provider.SignIns);
        provider.Answer(new SignInResult { Status = SignInStatus.Succeeded, Credential = "code-1" });
        // The worker's result waits in the main-thread queue: nobody hears it before the next frame.
        while (host.Runtime.MainThread.Count == 0)
            await Task.Delay(5);
        Assert.Empty(answers);
        host.Step(5);
        Assert.Equal(["code-1"], answers);

        var timeout = AuthGoogleSignOnInit.Timeout;
        AuthGoogleSignOnInit.Timeout = TimeSpan.FromMilliseconds(200);
        try
        {
            answers.Clear();
            bridge.Login(code => answers.Add(code));
            Assert.True(await host.StepUntilAsync(() => answers.Count > 0, ProfileWorld.Patience));
            provider.Answer(new SignInResult { Status = SignInStatus.Succeeded, Credential = "too late" });
            host.Step(5);
            Assert.Equal([""], answers);
            Assert.False(AuthGoogleSignOnInit.IsBusy);
        }
        finally
        {
            AuthGoogleSignOnInit.Timeout = timeout;
        }

        answers.Clear();
        bridge.Login(code => answers.Add(code));
        provider.Answer(SignInResult.Cancelled());
        Assert.True(await host.StepUntilAsync(() => answers.Count > 0, ProfileWorld.Patience));
        Assert.Equal([""], answers);
    }

    /// <summary>A provider that answers only when the test says so, from a worker thread.</summary>
    private sealed class HeldProvider : ISignInProvider
    {
        private Action<SignInResult>? _pending;

        public SignInKind Kind => SignInKind.Google;

        public int SignIns { get; private set; }

        public void SignIn(bool silently, Action<SignInResult> onResult)
        {
            SignIns++;
            _pending = onResult;
        }

        public void SignOut()
        {
        }

        public void Answer(SignInResult result)
        {
            var pending = _pending!;
            _pending = null;
            _ = Task.Run(() => pending(result));
        }
    }
}
