/*
 * Loads the content catalog over the web and puts the parsed result in the shared catalog field.
 * LoadContentCatalog starts the indicator and hands over to a coroutine, which waits for the reply
 * and parses it. Both the early exit without a loader and the coroutine's end go through
 * FinishCatalog, which stops the indicator and answers the caller.
 */
using System.Collections;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AssetLoader
{
    private const int CatalogFailureCode = 2000;

    /// <summary>
    /// Loads the remote catalog at <paramref name="uri"/> and makes its addresses loadable. On
    /// failure the user sees the network error (E2000) and <paramref name="callback"/> gets false.
    /// </summary>
    public static void LoadContentCatalog(string uri, Action<bool>? callback)
    {
        Indicator.Start();
        // The pattern also fails on null, so a missing loader and an inactive one both end here,
        // with the callback run before this method returns.
        if (instance is not { IsActiveAndEnabled: true } loader)
        {
            ExceptionHandler(new InvalidOperationException("No active AssetLoader runs the catalog load; the app's first scene must hold one."));
            FinishCatalog(false, callback);
            return;
        }
        loader.StartCoroutine(LoadCatalogTask(uri, callback));
    }

    private static IEnumerator LoadCatalogTask(string uri, Action<bool>? callback)
    {
        WebResponse? response = null;
        var ok = false;
        if (Uri.TryCreate(uri, UriKind.Absolute, out var location) && Platform.IsWebAddress(uri))
        {
            WebRequest.GetBinary(uri, r => response = r);
            yield return new WaitUntil(() => response != null);
            // The try starts after the wait because C# allows no yield return inside a try that
            // has a catch.
            try
            {
                if (!Succeeded(response!))
                    throw new IOException($"The content catalog at {uri} did not arrive (HTTP {response!.responseCode}); check content_catalog_url and that the server serves the content.");
                // Assigned only once Parse has returned, so a failed load leaves the earlier
                // catalog in place.
                catalog = ContentCatalog.Parse(response!.data!, location);
                ok = true;
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                ExceptionHandler(e);
            }
        }
        else
        {
            ExceptionHandler(new ArgumentException($"'{uri}' is not an http or https address of a content catalog; check content_catalog_url."));
        }
        FinishCatalog(ok, callback);
    }

    private static void FinishCatalog(bool ok, Action<bool>? callback)
    {
        Indicator.Stop();
        if (!ok) Dialog.Show(i18n.NetworkError, CatalogFailureCode);
        callback?.Invoke(ok);
    }

    /// <summary>
    /// A success without a body counts as failure, which lets callers, the bundle download
    /// included, use data without a null check.
    /// </summary>
    private static bool Succeeded(WebResponse r) => r.result == TransferResult.Success && r.data != null;
}
