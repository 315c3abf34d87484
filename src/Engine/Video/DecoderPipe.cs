using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Kagemi.Engine;

/// <summary>
/// One decoder process and the thread that reads its output in pieces of one size into a short
/// queue. A full queue stops the reading, and so the decoder, until the player takes a piece.
/// </summary>
internal sealed class DecoderPipe : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<(byte[] Data, int Length)> ready = new();
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly SemaphoreSlim room;
    private readonly CancellationTokenSource cancel = new();
    private readonly StringBuilder errors = new();
    private readonly Thread reader;
    private readonly int pieceSize;
    private readonly bool partialLast;
    private readonly Action? arrived;
    private volatile bool ended;
    private int disposed;

    /// <param name="partialLast">Whether a short last piece counts (sound) or is dropped (a picture must be whole).</param>
    /// <param name="arrived">Called on the reading thread after each piece and at the end.</param>
    public DecoderPipe(string program, IEnumerable<string> arguments, int pieceSize, int capacity, bool partialLast, Action? arrived)
    {
        this.pieceSize = pieceSize;
        this.partialLast = partialLast;
        this.arrived = arrived;
        room = new SemaphoreSlim(capacity, capacity);
        process = DecoderProcesses.Start(program, arguments);
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (errors) if (errors.Length < 4096) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        Id = process.Id;
        reader = new Thread(Read) { IsBackground = true, Name = "video decoder output" };
        reader.Start();
    }

    public int Id { get; }

    /// <summary>The decoder's output was read to its end (or broke off); what it gave is in the queue.</summary>
    public bool Ended => ended;

    /// <summary>The decoder's exit code once it <see cref="Ended"/>; none when it was ended from here.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>What the decoder reported at error level.</summary>
    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    public int Count => ready.Count;

    public bool TryPeek(out (byte[] Data, int Length) piece) => ready.TryPeek(out piece);

    public bool TryTake(out (byte[] Data, int Length) piece) => ready.TryDequeue(out piece);

    /// <summary>Gives a taken piece back for reuse and lets the decoder go on.</summary>
    public void Return(byte[] data)
    {
        if (Volatile.Read(ref disposed) != 0) return;
        spare.Add(data);
        room.Release();
    }

    private void Read()
    {
        var output = process.StandardOutput.BaseStream;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                room.Wait(cancel.Token);
                var buffer = spare.TryTake(out var reused) ? reused : new byte[pieceSize];
                var got = 0;
                while (got < pieceSize)
                {
                    var n = output.Read(buffer, got, pieceSize - got);
                    if (n == 0) break;
                    got += n;
                }
                if (got == pieceSize || (got > 0 && partialLast))
                {
                    ready.Enqueue((buffer, got));
                    arrived?.Invoke();
                }
                if (got < pieceSize) break;
            }
            if (!cancel.IsCancellationRequested && process.WaitForExit(5000))
            {
                // The messages come through their own pipe; waiting once more lets them be read to the end.
                process.WaitForExit();
                ExitCode = process.ExitCode;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
        ended = true;
        arrived?.Invoke();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        cancel.Cancel();
        DecoderProcesses.End(process);
        reader.Join(2000);
        cancel.Dispose();
    }
}
