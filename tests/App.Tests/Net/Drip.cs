namespace KagemiApp.Tests.Net;

/// <summary>A body the scripted peer sends piece by piece, each piece only once the test has let it go.</summary>
internal sealed class Drip(IReadOnlyList<byte[]> pieces)
{
    private readonly SemaphoreSlim allowed = new(0);
    private int sent;

    public IReadOnlyList<byte[]> Pieces { get; } = pieces;

    public long Length => Pieces.Sum(p => (long)p.Length);

    /// <summary>How many pieces are on the wire.</summary>
    public int Sent => Volatile.Read(ref sent);

    /// <summary>Lets <paramref name="count"/> more pieces go.</summary>
    public void Let(int count = 1) => allowed.Release(count);

    /// <summary>Lets the next piece go and waits until the peer has written it.</summary>
    public void LetOneAndWait()
    {
        var before = Sent;
        Let();
        SpinWait.SpinUntil(() => Sent > before, TimeSpan.FromSeconds(30));
        Assert.True(Sent > before, "the peer did not send the next piece");
    }

    internal async Task WriteAsync(Stream stream, CancellationToken stopping)
    {
        foreach (var piece in Pieces)
        {
            await allowed.WaitAsync(stopping);
            await stream.WriteAsync(piece, stopping);
            await stream.FlushAsync(stopping);
            Interlocked.Increment(ref sent);
        }
    }
}
