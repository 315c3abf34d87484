using KagemiServer.Infrastructure;

namespace KagemiServer.Linkage;

/// <summary>
/// Linkage password hashes, a few at a time: each costs 100,000 rounds, so a flood of confirms would
/// otherwise take every core and slow every other reply. Callers beyond the slots wait their turn, and
/// after <see cref="MaxWait"/> are asked to come back.
/// </summary>
internal sealed class PasswordHashing
{
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim slots = new(Slots, Slots);

    /// <summary>A quarter of the cores, so that three quarters stay for the other endpoints.</summary>
    public static int Slots { get; } = Math.Max(1, Environment.ProcessorCount / 4);

    public async Task<byte[]> HashAsync(string password, byte[] salt, CancellationToken cancellation)
    {
        if (!await slots.WaitAsync(MaxWait, cancellation))
            throw new ApiProblem(ResultStatus.RepeatHit, StatusCodes.Status429TooManyRequests,
                "The server is checking many linkage passwords just now; try again in a minute.") { RetryAfterSeconds = 60 };
        try { return Secrets.HashPassword(password, salt); }
        finally { slots.Release(); }
    }
}
