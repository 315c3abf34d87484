using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Turns a bundle entry into what a load of its kind gives.</summary>
internal static class AssetDecoder
{
    /// <summary>The part of the work that may run off the UI thread: unpacking and decoding.</summary>
    public static object Decode(string bundlePath, CatalogAsset asset, byte[] key, Type wanted)
    {
        var bytes = BundleArchive.ReadEntry(bundlePath, asset.Entry, key)
            ?? throw new InvalidDataException($"Bundle '{asset.Bundle}' has no entry '{asset.Entry}' for '{asset.Address}'; rebuild the content.");
        return asset.Kind switch
        {
            AssetKind.Text => new TextAsset(bytes, asset.Address),
            AssetKind.Picture => Picture(bytes, asset, wanted),
            AssetKind.Audio => AudioClip.FromWav(bytes, asset.Address)
                ?? throw new InvalidDataException($"'{asset.Address}' is not a 16-bit PCM WAV file; rebuild the content."),
            AssetKind.Model => GltfBinary.Read(bytes, asset.Address),
            AssetKind.PostProcess => PostProcessProfile.Parse(bytes, asset.Address),
            _ => throw new InvalidDataException($"'{asset.Address}' has a kind this app does not load."),
        };
    }

    /// <summary>The part that must run on the UI thread: a model becomes a scene template (unless its data was asked for).</summary>
    public static object Finish(object decoded, CatalogAsset asset, Type wanted) =>
        decoded is GltfModel model && wanted != typeof(GltfModel) ? model.CreateTemplate(TemplateName(asset.Address)) : decoded;

    private static object Picture(byte[] bytes, CatalogAsset asset, Type wanted)
    {
        var texture = Texture.Decode(bytes, asset.Address)
            ?? throw new InvalidDataException($"'{asset.Address}' is not a PNG or JPEG picture; rebuild the content.");
        return wanted == typeof(Sprite) ? Sprite.From(texture) : texture;
    }

    private static string TemplateName(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }
}
