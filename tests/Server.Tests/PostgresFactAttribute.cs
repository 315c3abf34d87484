namespace KagemiServer.Tests;

/// <summary>A test that needs the PostgreSQL cluster; scripts/test.sh starts one and runs these with it.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestPostgres.Available)
            Skip = $"needs PostgreSQL: run through scripts/postgres.sh, or set {TestPostgres.Variable} to a connection string.";
    }
}
