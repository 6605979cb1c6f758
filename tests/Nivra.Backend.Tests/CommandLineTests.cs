/*
 * Checks how CommandLine.Parse turns arguments and an environment lookup into options, and how a
 * store address becomes PostgreSQL connection settings. The environment is passed in as a
 * delegate, so the tests neither read nor change the process's own variables. Refusals come in two
 * forms: a malformed flag makes Parse return null, while an unreadable key file or an unknown
 * address parameter throws BackendStartException with the offending text in its message.
 */
namespace Nivra.Backend.Tests;

public class CommandLineTests
{
    [Fact]
    public void Flags_WinOverEnvironment_AndFillTheOptions()
    {
        var env = new Dictionary<string, string?> { ["NIVRA_BACKEND_URLS"] = "http://127.0.0.1:7000", ["NIVRA_BACKEND_ADMIN_KEY"] = "from-env" };
        // The addresses are given both as a flag and in the environment, and the flag must win;
        // the admin key is in the environment alone and must still arrive.
        var options = CommandLine.Parse(["--urls", "http://127.0.0.1:0;http://[::1]:0", "--data", "/tmp/x", "--version-code", "3", "--credit-cap", "50", "--dev-signin", "off"], env.GetValueOrDefault);

        Assert.NotNull(options);
        Assert.Equal("http://127.0.0.1:0;http://[::1]:0", options.Url);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal("from-env", options.AdminKey);
        Assert.Equal(3, options.VersionCode);
        Assert.Equal(50, options.CreditBankCap);
        Assert.False(options.EnableDevelopmentSignIn);
        Assert.True(CommandLine.Parse([], _ => null)!.EnableDevelopmentSignIn);
    }

    [Fact]
    public void DevelopmentSignInBeyondLoopback_AndRateLimits_AreTheOperatorsExplicitChoice()
    {
        var defaults = CommandLine.Parse([], _ => null)!;
        var chosen = CommandLine.Parse(["--dev-signin", "public", "--player-rate", "0", "--signin-rate", "200"], _ => null)!;

        Assert.False(defaults.AllowDevelopmentSignInBeyondLoopback);
        Assert.True(chosen.EnableDevelopmentSignIn && chosen.AllowDevelopmentSignInBeyondLoopback);
        // Zero is an accepted player rate, whereas -1 is among the refused flags below.
        Assert.Equal((0, 200), (chosen.PlayerRequestsPerSecond, chosen.AddressSignInsPerSecond));
        // No flag sets the burst here, so it has to follow the raised sign-in rate: with 200 a
        // second it may not stay below 200.
        Assert.True(chosen.AddressSignInBurst >= 200);
    }

    /// <summary>
    /// Each row has one fault: an unknown flag, a flag without its value, text for a number, a
    /// negative amount, or a word the switch does not know. NaN needs its own row because .NET's
    /// floating-point parsing accepts that text as a number.
    /// </summary>
    [Theory]
    [InlineData("--nope", "1")]
    [InlineData("--urls")]
    [InlineData("--version-code", "soon")]
    [InlineData("--credit-cap", "-1")]
    [InlineData("--credit-rate", "NaN")]
    [InlineData("--dev-signin", "maybe")]
    [InlineData("--player-rate", "-1")]
    [InlineData("--signin-rate", "fast")]
    public void BadFlags_AreRefused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, _ => null));
    }

    [Fact]
    public void A_store_address_keeps_its_parameters_and_refuses_one_the_client_does_not_take()
    {
        // The address is a URI, so its values arrive percent-encoded: %2Fetc%2Fnivra%2Fpgpass has
        // to come out as /etc/nivra/pgpass.
        var settings = new Npgsql.NpgsqlConnectionStringBuilder(Storage.Postgres.PostgresBackendStore.ConnectionString(
            "postgres://nivra@db.example:6432/game?sslmode=verify-full&passfile=%2Fetc%2Fnivra%2Fpgpass&application_name=backend-1"));

        Assert.Equal(("db.example", 6432, "game", "nivra"), (settings.Host, settings.Port, settings.Database, settings.Username));
        Assert.Equal(Npgsql.SslMode.VerifyFull, settings.SslMode);
        Assert.Equal("/etc/nivra/pgpass", settings.Passfile);
        Assert.Equal("backend-1", settings.ApplicationName);
        Assert.Null(settings.Password);
        // A misspelt sslmode must stop the start. Were it ignored, the operator would believe a
        // setting was in force that is not.
        var refused = Assert.Throws<BackendStartException>(() => Storage.Postgres.PostgresBackendStore.ConnectionString("postgres://nivra@db.example/game?sslmod=require"));
        Assert.Contains("sslmod=require", refused.Message);
    }

    [Fact]
    public void The_admin_key_may_come_from_a_file_and_a_file_that_cannot_be_read_refuses_with_its_path()
    {
        var file = Path.Combine(Path.GetTempPath(), "nivra-admin-key-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "  key-from-file\n");
        try
        {
            // The file holds leading spaces and a final newline, and the key must come out without
            // them.
            Assert.Equal("key-from-file", CommandLine.Parse(["--admin-key-file", file], _ => null)!.AdminKey);
            Assert.Equal("key-from-file", CommandLine.Parse([], name => name == "NIVRA_BACKEND_ADMIN_KEY_FILE" ? file : null)!.AdminKey);
        }
        finally
        {
            File.Delete(file);
        }
        // The file has been deleted by now, so the same flag that worked above points at a missing
        // path.
        var refused = Assert.Throws<BackendStartException>(() => CommandLine.Parse(["--admin-key-file", file], _ => null));
        Assert.Contains(file, refused.Message);
    }
}
