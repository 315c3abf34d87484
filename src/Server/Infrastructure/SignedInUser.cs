namespace KagemiServer.Infrastructure;

/// <summary>The user whose session the calling device holds; every owned record is looked up with <see cref="Id"/>.</summary>
internal sealed record SignedInUser(long Id, string UserCode);
