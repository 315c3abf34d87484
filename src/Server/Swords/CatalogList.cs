using System.Text.Json;
using KagemiServer.Infrastructure;

namespace KagemiServer.Swords;

/// <summary>
/// The catalog list's reply, made once: the swords come from the seed before the server starts and
/// nothing changes them while it runs, and every sign-in of every visitor asks for this list first.
/// </summary>
internal sealed class CatalogList(Database database)
{
    private readonly Lazy<byte[]> reply = new(() => JsonSerializer.SerializeToUtf8Bytes(
        new Envelope(ResultStatus.Ok, new MasterSwordsResult("The catalog.", database.Read(SwordQueries.Catalog))), Wire.Json));

    public IResult Reply() => Results.Bytes(reply.Value, "application/json; charset=utf-8");
}
