/*
 * Reads the whole body into memory, checks its size and deserializes it with Wire.Json, turning
 * size and JSON errors into ApiProblem.
 */
using System.Text.Json;

namespace KagemiServer.Infrastructure;

/// <summary>Reads a JSON request record: exact key names, unknown keys ignored, missing keys empty.</summary>
internal static class RequestBody
{
    private const int MaxJsonBytes = 64 * 1024;

    public static async Task<T> ReadAsync<T>(HttpContext context) where T : new()
    {
        var request = context.Request;
        // ContentLength is null when the client declares none, and this comparison is then false,
        // so the bytes received are counted again below. Exactly 65536 bytes pass; 65537 do not.
        if (request.ContentLength > MaxJsonBytes)
            throw ApiProblem.Invalid($"The JSON body is larger than {MaxJsonBytes} bytes; send only the record's fields.");
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, context.RequestAborted);
        if (buffer.Length > MaxJsonBytes)
            throw ApiProblem.Invalid($"The JSON body is larger than {MaxJsonBytes} bytes; send only the record's fields.");
        // An empty body gives a default record, as does a literal JSON null, so callers must check
        // required fields themselves.
        if (buffer.Length == 0) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(buffer.ToArray(), Wire.Json) ?? new T();
        }
        catch (JsonException e)
        {
            // The root path "$" has length 1 and is left out; a longer one such as "$.name" is
            // quoted.
            var where = e.Path is { Length: > 1 } path ? $" at {path}" : "";
            throw ApiProblem.Invalid($"The body is not the expected JSON record{where}; send an object with the documented snake_case fields.");
        }
    }
}
