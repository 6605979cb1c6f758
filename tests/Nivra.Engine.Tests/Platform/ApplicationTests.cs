/*
 * Drives the static Application facade: opening links, logging them, asking to quit, and passing
 * settings on to the runtime. A test that uses Application first creates a HeadlessHost, whose
 * runtime the static calls then reach, and where needed adds an ApplicationSystem around a
 * RecordingOpener so that no real browser starts. Results are read back from the opener's list,
 * the captured log or Application.System. The desktop opener is tested without a host, by
 * inspecting the process start info it would use.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;

namespace Nivra.Engine.Tests.Platform;

public sealed class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/privacy?lang=en", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("example.org/page", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void OpenUrl_OnlyHttpHttpsAndMailto_ReachTheOpener(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingOpener();
        // Has to be added before OpenUrl runs, since the host's own default opener opens nothing
        // and would record nothing.
        host.Runtime.AddSystem(new ApplicationSystem(opener));
        using var log = new LogCapture();

        bool result = Application.OpenUrl(url);

        Assert.Equal(opened, result);
        // The count matters beside the returned bool: a refused link must not have been handed to
        // the opener at all.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (!opened)
            Assert.True(log.Has(LogLevel.Warning, "refused to open a link"));
    }

    [Fact]
    public void OpenUrl_LogsOnlyTheHost_NeverThePathOrQuery()
    {
        using var host = new HeadlessHost();
        host.Runtime.AddSystem(new ApplicationSystem(new RecordingOpener()));
        using var log = new LogCapture();

        Application.OpenUrl("https://example.org/reset?token=s3cret");

        // The host name is logged so the entry stays useful, while the query, which can carry a
        // secret such as the token here, must stay out of the log at any level.
        Assert.True(log.Has(LogLevel.Information, "example.org"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("s3cret"));
    }

    [Fact]
    public void OpenUrl_ThrowingOpener_IsLoggedAndAnswersFalse()
    {
        using var host = new HeadlessHost();
        host.Runtime.AddSystem(new ApplicationSystem(new RecordingOpener { Throw = true }));
        using var log = new LogCapture();

        Assert.False(Application.OpenUrl("https://example.org"));
        Assert.True(log.Has(LogLevel.Error, "failed"));
    }

    [Fact]
    public void DesktopOpener_GetsTheLinkAsOneArgument_WithNoShell()
    {
        // Packs a space, a command substitution, a semicolon, an ampersand and backticks into one
        // web link. It is accepted, because the protection lies in how the process is started, not
        // in refusing such characters.
        Assert.True(LinkPolicy.TryAccept("https://example.org/a b?q=$(reboot);rm -rf ~&x=`id`", out var link, out _));

        var start = DesktopLinkOpener.StartInfoFor(link);

        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        var argument = Assert.Single(start.ArgumentList);
        // The space in "/a b" has become %20, so the link cannot split into two arguments.
        Assert.StartsWith("https://example.org/a%20b?q=", argument);
        Assert.DoesNotContain(' ', argument);
    }

    [Fact]
    public void Quit_SetsTheFlag_AndRaisesTheEventOnce()
    {
        using var host = new HeadlessHost();
        int raised = 0;
        Application.System.QuitRequested += () => raised++;

        Application.Quit();
        Application.Quit();

        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void BeforeQuit_HoldsTheQuitUntilItGoesOn_OnceHowEverOftenQuitIsAsked()
    {
        using var host = new HeadlessHost();
        int holds = 0, raised = 0;
        Action? goOn = null;
        Application.System.BeforeQuit = next => { holds++; goOn = next; };
        Application.System.QuitRequested += () => raised++;

        Application.Quit();
        // Asked again while the first quit is still held: the hook must not run a second time, so
        // holds stays 1.
        Application.Quit();

        Assert.Equal(1, holds);
        Assert.True(Application.System.IsQuitHeld);
        Assert.False(Application.IsQuitRequested);
        goOn!();
        // Going on twice must not raise QuitRequested again, so a hook may call its continuation
        // more than once.
        goOn();
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void BeforeQuit_ThatThrows_QuitsAnyway()
    {
        using var host = new HeadlessHost();
        // Throws before it could call its continuation; without the fallback the application could
        // never be quit.
        Application.System.BeforeQuit = _ => throw new InvalidOperationException("save failed");

        Application.Quit();

        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void DefaultApplication_OpensNoLinks_AndFollowsPauseAndFrameRate()
    {
        using var host = new HeadlessHost();

        // No ApplicationSystem is added here: the host already brings one, with a
        // HeadlessLinkOpener that answers false even for an acceptable link.
        Assert.False(Application.OpenUrl("https://example.org"));
        Application.RunInBackground = true;
        Application.TargetFrameRate = 30;
        host.Runtime.SetApplicationPaused(true);

        Assert.True(Application.System.RunInBackground);
        Assert.Equal(30, host.Runtime.Clock.TargetFrameRate);
        Assert.True(Application.IsPaused);
        Assert.IsType<HeadlessLinkOpener>(Application.System.LinkOpener);
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened { get; } = new();

        public bool Throw { get; init; }

        public bool Open(Uri link)
        {
            // Throws before recording, so a failed open leaves the list empty.
            if (Throw)
                throw new InvalidOperationException("no opener");
            Opened.Add(link);
            return true;
        }
    }
}
