using System.Data.Common;

namespace KagemiServer.Infrastructure;

/// <summary>
/// Where the server keeps everything: one SQLite file (the embedded default) or a PostgreSQL
/// database that several server processes share. Both speak the same parameterised SQL; the few
/// places where the two differ are the members below.
/// </summary>
internal abstract class Database : IDisposable
{
    /// <summary>PostgreSQL when a connection string is set, else the SQLite file.</summary>
    public static Database Open(ServerOptions options) =>
        options.PostgresqlConnection.Length > 0
            ? new PostgresDatabase(options.PostgresqlConnection)
            : new SqliteDatabase(options.DatabasePath);

    /// <summary>Runs a read on a pooled connection; the work must finish its readers before it ends.</summary>
    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Runs work as one transaction; it commits when the work ends and rolls back when it throws.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work);

    public Task WriteAsync(Func<DbConnection, Task> work) => WriteAsync(async c => { await work(c); return true; });

    /// <summary>
    /// Holds <paramref name="key"/> until the caller's write transaction ends, so that a read-then-write on
    /// that key (a count against a limit, a check for an empty table) cannot interleave with another's.
    /// </summary>
    public abstract Task LockAsync(DbConnection c, string key);

    /// <summary>The number of the last migration applied; 0 for a new database.</summary>
    public abstract Task<long> SchemaVersionAsync(DbConnection c);

    public abstract Task SetSchemaVersionAsync(DbConnection c, int number);

    /// <summary>A migration, written for SQLite, in this database's own words.</summary>
    public abstract string Translate(string migration);

    /// <summary>True when the database answers a trivial query within the cancellation's time.</summary>
    public abstract Task<bool> AnswersAsync(CancellationToken cancellation);

    public abstract void Dispose();
}
