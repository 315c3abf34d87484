using System.Text.Json;

namespace KagemiServer.Tests;

internal static class Json
{
    /// <summary>The keys of a record in the order sent, to pin the wire names the app reads.</summary>
    public static string[] Keys(this JsonElement record) => record.EnumerateObject().Select(p => p.Name).ToArray();

    public static string Text(this JsonElement record, string key) => record.GetProperty(key).GetString()!;

    public static long Long(this JsonElement record, string key) => record.GetProperty(key).GetInt64();

    public static JsonElement[] Items(this JsonElement record, string key) => record.GetProperty(key).EnumerateArray().ToArray();
}
