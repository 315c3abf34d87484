using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace KagemiServer.Infrastructure;

/// <summary>How records travel: snake_case keys, exact names on reading, absent records left out.</summary>
internal static class Wire
{
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Japanese text stays readable on the wire; HTML-sensitive characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static IResult Ok(object result) => Results.Json(new Envelope(ResultStatus.Ok, result), Json);

    public static IResult Ok(string message) => Ok(new MessageResult(message));

    public static IResult Problem(ApiProblem problem) =>
        Results.Json(new Envelope(problem.Status, new MessageResult(problem.Message)), Json, statusCode: problem.HttpStatus);
}
