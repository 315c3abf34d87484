using System.Text.Json;
using KagemiServer.Infrastructure;

namespace KagemiServer.Swords;

/// <summary>
/// The catalog list's reply, made once at start: the swords come from the seed before the server starts
/// and nothing changes them while it runs, and every sign-in of every visitor asks for this list first.
/// </summary>
internal sealed class CatalogList
{
    private readonly byte[] reply;

    private CatalogList(byte[] reply) => this.reply = reply;

    public static async Task<CatalogList> LoadAsync(Database database) => new(JsonSerializer.SerializeToUtf8Bytes(
        new Envelope(ResultStatus.Ok, new MasterSwordsResult("The catalog.", await database.ReadAsync(SwordQueries.CatalogAsync))), Wire.Json));

    public IResult Reply() => Results.Bytes(reply, "application/json; charset=utf-8");
}
