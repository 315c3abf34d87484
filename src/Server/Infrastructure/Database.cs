using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace KagemiServer.Infrastructure;

/// <summary>
/// The one SQLite file. Writes go one at a time through a single connection, each in its own
/// immediate transaction, so writers never meet SQLite's busy state; reads share a small pool
/// of connections and, thanks to WAL, never wait for a writer.
/// </summary>
internal sealed class Database : IDisposable
{
    private const int MaxIdleReaders = 32;

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection writer;
    private readonly ConcurrentQueue<SqliteConnection> idleReaders = new();
    private int idleCount;
    private bool disposed;

    public Database(string path)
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

    /// <summary>Runs a read on a pooled connection; the work must finish its readers before returning.</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        var connection = RentReader();
        try { return work(connection); }
        finally { ReturnReader(connection); }
    }

    /// <summary>Runs work as one transaction; it commits when the work returns and rolls back when it throws.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            writer.Execute("BEGIN IMMEDIATE");
            try
            {
                var result = work(writer);
                writer.Execute("COMMIT");
                return result;
            }
            catch
            {
                if (!writer.AutoCommit()) writer.Execute("ROLLBACK");
                throw;
            }
        }
        finally { writeGate.Release(); }
    }

    public Task WriteAsync(Action<SqliteConnection> work) => WriteAsync(c => { work(c); return true; });

    public void Dispose()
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
