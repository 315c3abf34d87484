using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Kagemi.Engine;

namespace KagemiApp.Networking;

public sealed partial class WebAPI
{
    /// <summary>
    /// The pattern every endpoint follows: indicator on, send, indicator off, then the judgements in
    /// order. Each way out calls exactly one of <paramref name="passed"/> and <paramref name="failed"/>,
    /// once: after the dialog's button for an error with a code, at once after the version dialog.
    /// </summary>
    /// <param name="send">Sends the request and hands its response to the given continuation.</param>
    /// <param name="networkCode">The even code: the request failed.</param>
    /// <param name="resultCode">
    /// The odd code: the server's result status is not zero. The replies that cannot be judged (a body
    /// that is not an envelope, a success without a result, a version header that is not a version)
    /// count as server errors and show it as well.
    /// </param>
    /// <param name="resultDialog">False for the one call whose page shows its own message for a refusal.</param>
    private void Call<TResponse, TResult>(Action<Action<WebResponse>> send, int networkCode, int resultCode,
        Action<TResult> passed, Action failed, bool resultDialog = true)
        where TResponse : Envelope<TResult>
        where TResult : class
    {
        Indicator.Start();
        send(www =>
        {
            Indicator.Stop();
            if (TryHttpError(www, out var error))
            {
                Alert(error, networkCode, failed);
                return;
            }
            if (TryVersionError(www, out error, out var readable))
            {
                if (readable)
                {
                    Dialog.Show(error, 0, i18n.Store, null, () => Platform.OpenURL(URL_STORE), null, false, null);
                    failed();
                }
                else Alert(error, resultCode, failed);
                return;
            }
            if (!TryRead<TResponse>(www.text, out var envelope))
            {
                Alert(i18n.ServerError, resultCode, failed);
                return;
            }
            if (TryResultError(envelope.result_status, out error))
            {
                if (resultDialog) Alert(error, resultCode, failed);
                else failed();
                return;
            }
            if (envelope.result == null)
            {
                Alert(i18n.ServerError, resultCode, failed);
                return;
            }
            passed(envelope.result);
        });
    }

    /// <summary>Network and HTTP failure. A failed transfer that still brought a body passes: its envelope is judged by its status.</summary>
    private bool TryHttpError(WebResponse www, out string? error)
    {
        if (!InternetReachability())
        {
            error = i18n.NetworkError;
            return true;
        }
        error = i18n.ServerError;
        return www.result != TransferResult.Success && string.IsNullOrEmpty(www.text);
    }

    /// <summary>
    /// The app's version against the reply's "Min-Version" and "Now-Version", only when both came.
    /// Below the minimum is an error (<paramref name="readable"/> true); above the current version
    /// switches the app to the review environment for good and passes. A version that cannot be read
    /// as two to four dotted numbers is an error too, with <paramref name="readable"/> false.
    /// </summary>
    private bool TryVersionError(WebResponse www, out string? error, out bool readable)
    {
        error = i18n.VersionError;
        readable = true;
        if (string.IsNullOrEmpty(www.minVersion) || string.IsNullOrEmpty(www.nowVersion)) return false;
        if (!TryParseVersion(WebRequest.AppVersion, out var app) || !TryParseVersion(www.minVersion, out var min)
            || !TryParseVersion(www.nowVersion, out var now))
        {
            error = i18n.ServerError;
            readable = false;
            return true;
        }
        if (app.CompareTo(min) < 0) return true;
        if (app.CompareTo(now) > 0) reviewVersion = true;
        return false;
    }

    /// <summary>The server's result status: 0 passes; the session statuses, maintenance and anything else each have their message.</summary>
    private bool TryResultError(int status, out string? error)
    {
        error = status switch
        {
            ResultStatus.OK => null,
            ResultStatus.AUTHENTICATION_FAILED or ResultStatus.DEVICE_CODE_MISSMATCH => i18n.SessionError,
            ResultStatus.MAINTENANCE => i18n.MaintenanceError,
            _ => i18n.ServerError,
        };
        return status != ResultStatus.OK;
    }

    // System.Version ranks a missing component below any present one, so 1.2 is below 1.2.0; only
    // digits and dots are let through, since it would otherwise accept signs and blanks.
    private static bool TryParseVersion(string? text, [NotNullWhen(true)] out Version? version)
    {
        version = null;
        return !string.IsNullOrEmpty(text) && text.All(c => c == '.' || char.IsAsciiDigit(c)) && Version.TryParse(text, out version);
    }

    private static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? envelope) where T : class
    {
        envelope = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            envelope = WireJson.Read<T>(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return false;
        }
    }

    private static void Alert(string? message, int code, Action failed) =>
        Dialog.Show(message, code, i18n.Title, null, failed, null, false, null);
}
