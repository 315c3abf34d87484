using Npgsql;

namespace KagemiServer.Tests;

/// <summary>
/// The throwaway PostgreSQL cluster that scripts/postgres.sh starts for the test run. When it is there,
/// every test server gets a schema of its own in it; when it is not, the server suite runs on SQLite
/// and the tests that need PostgreSQL say why they were skipped.
/// </summary>
internal static class TestPostgres
{
    public const string Variable = "KAGEMI_TEST_POSTGRESQL";

    public static string? Connection { get; } = NullIfEmpty(Environment.GetEnvironmentVariable(Variable));

    public static bool Available => Connection != null;

    /// <summary>A new empty schema; the connection string returned makes it the one its tables go into.</summary>
    public static string NewSchema()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Connection))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        // Multiplexed, as the README advises for many devices: Npgsql then refuses any blocking call, so the suite would show one left in the server.
        return new NpgsqlConnectionStringBuilder(Connection) { SearchPath = schema, Multiplexing = true }.ToString();
    }

    public static void DropSchema(string connectionString)
    {
        var schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        using var connection = new NpgsqlConnection(Connection);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        command.ExecuteNonQuery();
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
