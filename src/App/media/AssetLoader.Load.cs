using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AssetLoader
{
    /// <summary>
    /// Loads the asset at <paramref name="uri"/> and hands it to <paramref name="callback"/> as a
    /// <typeparamref name="T"/>, or none when it cannot be loaded or is of another type. An address
    /// that has a handle is not requested again: its first result, a failure too, is the answer.
    /// </summary>
    public static void Load<T>(string uri, Action<T?>? callback) where T : class => Load(uri, callback, true);

    /// <summary>
    /// <see cref="Load{T}"/> for what is fetched ahead of its use, while the visitor does something
    /// else: the busy overlay stays away, as it would stand over the page and take its clicks. A later
    /// <see cref="Load{T}"/> of the address takes the same handle.
    /// </summary>
    public static void LoadAhead<T>(string uri, Action<T?>? callback) where T : class => Load(uri, callback, false);

    private static void Load<T>(string uri, Action<T?>? callback, bool busy) where T : class
    {
        if (handleList.TryGetValue(uri, out var existing))
        {
            existing.WhenDone(h => callback?.Invoke(h.Result as T));
            return;
        }
        if (busy) Indicator.Start();
        var handle = new AssetHandle(uri);
        handleList[uri] = handle;
        handle.WhenDone(h =>
        {
            try { callback?.Invoke(h.Result as T); }
            finally { if (busy) Indicator.Stop(); }
        });
        StartLoad(handle, typeof(T));
    }

    /// <summary>How many bytes the address still needs from the server (0 when its bundle is cached); no handle is kept.</summary>
    public static void DownloadSize(string uri, Action<long>? callback)
    {
        if (catalog?.FindAsset(uri) is not { } asset || catalog.FindBundle(asset.Bundle) is not { } bundle)
        {
            callback?.Invoke(0);
            return;
        }
        var cache = Cache();
        RunAside(() => cache.IsCurrent(bundle) ? 0L : bundle.Size, size => callback?.Invoke(size), _ => callback?.Invoke(bundle.Size));
    }

    private static void StartLoad(AssetHandle handle, Type wanted)
    {
        var current = catalog;
        if (current == null)
        {
            Fail(handle, new InvalidOperationException($"'{handle.Address}' was asked for before the content catalog was loaded."));
            return;
        }
        if (current.FindAsset(handle.Address) is not { } asset)
        {
            Fail(handle, new KeyNotFoundException($"The content catalog has no address '{handle.Address}'{NearestHint(current, handle.Address)}."));
            return;
        }
        var bundle = current.FindBundle(asset.Bundle)!;
        var key = BundleKey;
        if (!pendingBundles.ContainsKey(bundle.Name))
        {
            // A bundle on disk is checked and read in one go off the UI thread: a trip back between
            // the two would wait for the frame under way. Only a bundle to fetch goes the shared way.
            var cache = Cache();
            RunAside(() => cache.IsCurrent(bundle) ? AssetDecoder.Decode(cache.PathOf(bundle), asset, key, wanted) : null, result =>
            {
                if (result == null) Fetch(handle, current, bundle, asset, key, wanted);
                else Finish(handle, result, asset, wanted);
            }, e => Fail(handle, e));
            return;
        }
        Fetch(handle, current, bundle, asset, key, wanted);
    }

    private static void Fetch(AssetHandle handle, ContentCatalog current, CatalogBundle bundle, CatalogAsset asset, byte[] key, Type wanted) =>
        handle.Download = ObtainBundle(current, bundle, path =>
        {
            if (path == null)
            {
                handle.Complete(null);
                return;
            }
            handle.Report(AssetHandle.BundleShare);
            RunAside(() => AssetDecoder.Decode(path, asset, key, wanted), result => Finish(handle, result, asset, wanted), e => Fail(handle, e));
        });

    private static void Finish(AssetHandle handle, object decoded, CatalogAsset asset, Type wanted)
    {
        try { handle.Complete(AssetDecoder.Finish(decoded, asset, wanted)); }
        catch (InvalidDataException e) { Fail(handle, e); }
    }

    private static void Fail(AssetHandle handle, Exception e)
    {
        ExceptionHandler(e);
        handle.Complete(null);
    }

    private static string NearestHint(ContentCatalog c, string address)
    {
        var slash = address.LastIndexOf('/');
        var folder = slash < 0 ? "" : address[..(slash + 1)];
        var near = c.Assets.Select(a => a.Address).Where(a => folder.Length > 0 && a.StartsWith(folder, StringComparison.Ordinal)).Order().FirstOrDefault();
        return near == null ? "" : $"; the nearest is '{near}'";
    }

    /// <summary>Runs disk and decoding work off the UI thread and answers on it, between frames.</summary>
    private static void RunAside<TResult>(Func<TResult> work, Action<TResult> done, Action<Exception> failed)
    {
        var runtime = Runtime.Current;
        runtime.BeginAside();
        Task.Run(() =>
        {
            try
            {
                var value = work();
                runtime.Post(() => Answer(runtime, () => done(value)));
            }
            catch (Exception e)
            {
                runtime.Post(() => Answer(runtime, () => failed(e)));
            }
        });
    }

    private static void Answer(Runtime runtime, Action answer)
    {
        runtime.EndAside();
        answer();
    }
}
