using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AssetLoader
{
    /// <summary>
    /// Bundles being checked or fetched, with the bytes of their download so far and whoever waits
    /// for them, so that a bundle is fetched once however many of its addresses load.
    /// </summary>
    private static readonly Dictionary<string, (DownloadProgress Progress, List<Action<string?>> Waiters)> pendingBundles = new(StringComparer.Ordinal);

    /// <summary>
    /// Hands the cached file of a bundle to <paramref name="done"/>, fetching it first when the cache
    /// has no current copy; none on failure. The answer counts the download's bytes as they arrive.
    /// </summary>
    private static DownloadProgress ObtainBundle(ContentCatalog source, CatalogBundle bundle, Action<string?> done)
    {
        if (pendingBundles.TryGetValue(bundle.Name, out var pending))
        {
            pending.Waiters.Add(done);
            return pending.Progress;
        }
        // The catalog's size is also the most the download may bring: a longer reply is cut off.
        var progress = new DownloadProgress(bundle.Size);
        pendingBundles[bundle.Name] = (progress, [done]);
        var cache = Cache();
        RunAside(() => cache.IsCurrent(bundle), current =>
        {
            if (current) FinishBundle(bundle, cache.PathOf(bundle));
            else Download(source, bundle, cache, progress);
        }, e => FailBundle(bundle, e));
        return progress;
    }

    private static void Download(ContentCatalog source, CatalogBundle bundle, BundleCache cache, DownloadProgress progress)
    {
        var uri = source.BundleUri(bundle);
        WebRequest.GetBinary(uri.AbsoluteUri, response =>
        {
            if (!Succeeded(response))
            {
                FailBundle(bundle, new IOException($"Bundle '{bundle.Name}' did not arrive from {uri} (HTTP {response.responseCode}: {response.error}); check that the server serves the content."));
                return;
            }
            var data = response.data!;
            RunAside(() => cache.Store(bundle, data), path => FinishBundle(bundle, path), e => FailBundle(bundle, e));
        }, progress.Expected, progress.Report);
    }

    private static void FailBundle(CatalogBundle bundle, Exception e)
    {
        ExceptionHandler(e);
        FinishBundle(bundle, null);
    }

    private static void FinishBundle(CatalogBundle bundle, string? path)
    {
        if (!pendingBundles.Remove(bundle.Name, out var pending)) return;
        foreach (var w in pending.Waiters) w(path);
    }
}
