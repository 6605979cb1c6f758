namespace Nivra.Backend.Tests;

public class StartFailureTests
{
    public static TheoryData<string> BadStarts => new() { "short signing key", "not a database", "signing key path taken" };

    /// <summary>
    /// Regression: a start refused after the database was opened left its connections, writer thread
    /// and checkpoint timer running, holding the file for the rest of the process; and a key file that
    /// could not be written escaped as a bare IOException, which the game does not expect from a start.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task Start_RefusedAfterOpeningTheDatabase_LeavesNoHandleOnTheDataFolder(string fault)
    {
        var folder = Path.Combine(Path.GetTempPath(), "nivra-backend-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var options = new BackendOptions
            {
                DataDirectory = folder,
                Url = "http://127.0.0.1:0",
                Time = new SteppedClock(),
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            };
            if (fault == "short signing key")
                options = options with { SigningKey = Convert.ToBase64String(new byte[8]) };
            else if (fault == "not a database")
                File.WriteAllText(Path.Combine(folder, BackendServer.DatabaseFileName), new string('x', 8192));
            else
                Directory.CreateDirectory(Path.Combine(folder, SignIn.SigningKey.FileName));

            await Assert.ThrowsAsync<BackendStartException>(() => BackendServer.StartAsync(options));

            Assert.Empty(OpenFilesUnder(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The files under <paramref name="folder"/> this process still has open (Linux; empty elsewhere).</summary>
    private static List<string> OpenFilesUnder(string folder)
    {
        var open = new List<string>();
        if (!OperatingSystem.IsLinux())
            return open;
        foreach (var fd in Directory.EnumerateFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith(folder, StringComparison.Ordinal))
                    open.Add(target);
            }
            catch (IOException)
            {
                // Closed while we looked.
            }
        }
        return open;
    }
}
