using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace KagemiServer.Infrastructure;

/// <summary>
/// The one SQLite file. Writes go one at a time through a single connection, each in its own
/// immediate transaction, so writers never meet SQLite's busy state; reads share a small pool
/// of connections and, thanks to WAL, never wait for a writer. The driver's async calls run
/// synchronously, which is fine for a local file: they never wait on a network.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private const int MaxIdleReaders = 32;

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection writer;
    private readonly ConcurrentQueue<SqliteConnection> idleReaders = new();
    private int idleCount;
    private bool disposed;

    public SqliteDatabase(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = Open();
        // WAL is a property of the file and survives reopening; FULL makes every commit reach the
        // disk before the reply that acknowledges it is sent, so a kill (or a power cut) loses nothing acknowledged.
        writer.Execute("PRAGMA journal_mode=WAL");
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        var connection = RentReader();
        try { return await work(connection).ConfigureAwait(false); }
        finally { ReturnReader(connection); }
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            writer.Execute("BEGIN IMMEDIATE");
            try
            {
                var result = await work(writer).ConfigureAwait(false);
                writer.Execute("COMMIT");
                return result;
            }
            catch
            {
                if (SQLitePCL.raw.sqlite3_get_autocommit(writer.Handle) == 0) writer.Execute("ROLLBACK");
                throw;
            }
        }
        finally { writeGate.Release(); }
    }

    /// <summary>Nothing to do: BEGIN IMMEDIATE already makes every write transaction the only one.</summary>
    public override Task LockAsync(DbConnection c, string key) => Task.CompletedTask;

    public override Task<long> SchemaVersionAsync(DbConnection c) => c.CountAsync("PRAGMA user_version");

    // PRAGMA takes no parameters; the number comes from our own resource name.
    public override Task SetSchemaVersionAsync(DbConnection c, int number) => c.ExecuteAsync($"PRAGMA user_version = {number}");

    public override string Translate(string migration) => migration;

    public override async Task<bool> AnswersAsync(CancellationToken cancellation)
    {
        try { return await ReadAsync(c => c.CountAsync("SELECT 1")) == 1; }
        catch (Exception e) when (e is SqliteException or ObjectDisposedException) { return false; }
    }

    public override void Dispose()
    {
        writeGate.Wait();
        try
        {
            if (disposed) return;
            disposed = true;
            while (idleReaders.TryDequeue(out var reader)) reader.Dispose();
            writer.Dispose();
        }
        finally { writeGate.Release(); }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute("PRAGMA synchronous=FULL");
        return connection;
    }

    private SqliteConnection RentReader()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (idleReaders.TryDequeue(out var reader))
        {
            Interlocked.Decrement(ref idleCount);
            return reader;
        }
        return Open();
    }

    private void ReturnReader(SqliteConnection reader)
    {
        if (disposed || Interlocked.Increment(ref idleCount) > MaxIdleReaders)
        {
            Interlocked.Decrement(ref idleCount);
            reader.Dispose();
            return;
        }
        idleReaders.Enqueue(reader);
    }
}
