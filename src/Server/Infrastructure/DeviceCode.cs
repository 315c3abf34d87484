/*
 * Reads the calling device's code from the request and refuses a missing or malformed one by
 * throwing ApiProblem.
 */
namespace KagemiServer.Infrastructure;

/// <summary>The "Device-Code" header: which device is calling.</summary>
internal static class DeviceCode
{
    private const int MaxLength = 64;

    public static string Of(HttpContext context)
    {
        // An absent header reads as an empty string; repeated ones are joined with a comma, which
        // the character check refuses.
        var code = context.Request.Headers["Device-Code"].ToString();
        if (code.Length == 0)
            throw ApiProblem.Invalid("The Device-Code header is missing; send the device's code with every request.");
        if (code.Length > MaxLength || !code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            throw ApiProblem.Invalid($"The Device-Code header must be up to {MaxLength} letters, digits, '-', '_' or '.' (a GUID fits).");
        return code;
    }
}
