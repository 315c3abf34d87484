using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AssetLoader
{
    /// <summary>Bundles being checked or fetched, with whoever waits for them, so that a bundle is fetched once however many of its addresses load.</summary>
    private static readonly Dictionary<string, List<Action<string?>>> pendingBundles = new(StringComparer.Ordinal);

    /// <summary>Hands the cached file of a bundle to <paramref name="done"/>, fetching it first when the cache has no current copy; none on failure.</summary>
    private static void ObtainBundle(ContentCatalog source, CatalogBundle bundle, Action<string?> done)
    {
        if (pendingBundles.TryGetValue(bundle.Name, out var waiters))
        {
            waiters.Add(done);
            return;
        }
        pendingBundles[bundle.Name] = [done];
        var cache = Cache();
        RunAside(() => cache.IsCurrent(bundle), current =>
        {
            if (current) FinishBundle(bundle, cache.PathOf(bundle));
            else Download(source, bundle, cache);
        }, e => FailBundle(bundle, e));
    }

    private static void Download(ContentCatalog source, CatalogBundle bundle, BundleCache cache)
    {
        var uri = source.BundleUri(bundle);
        WebRequest.GetBinary(uri.AbsoluteUri, response =>
        {
            if (!Succeeded(response))
            {
                FailBundle(bundle, new IOException($"Bundle '{bundle.Name}' did not arrive from {uri} (HTTP {response.responseCode}); check that the server serves the content."));
                return;
            }
            var data = response.data!;
            RunAside(() => cache.Store(bundle, data), path => FinishBundle(bundle, path), e => FailBundle(bundle, e));
        });
    }

    private static void FailBundle(CatalogBundle bundle, Exception e)
    {
        ExceptionHandler(e);
        FinishBundle(bundle, null);
    }

    private static void FinishBundle(CatalogBundle bundle, string? path)
    {
        if (!pendingBundles.Remove(bundle.Name, out var waiters)) return;
        foreach (var w in waiters) w(path);
    }
}
