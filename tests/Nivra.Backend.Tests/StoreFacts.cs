namespace Nivra.Backend.Tests;

/// <summary>Needs a PostgreSQL server: skipped, with the reason, where there is none (CI installs one).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("NIVRA_REQUIRE_POSTGRES") != "1" && PostgresTestServer.NotInstalled is { } reason)
            Skip = reason;
    }
}

/// <summary>A test of the SQLite file itself: skipped, with the reason, while the suite runs on PostgreSQL.</summary>
public sealed class SqliteFactAttribute : FactAttribute
{
    public SqliteFactAttribute()
    {
        if (PostgresTestServer.SuiteOnPostgres)
            Skip = "tests the SQLite database file; this run uses PostgreSQL";
    }
}
