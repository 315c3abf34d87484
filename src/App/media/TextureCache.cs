using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// Pictures from the server (note photos, vault pictures) as textures or images. Despite the name
/// nothing is kept: every call fetches again. A failure ends silently, with no callback, so the
/// caller's placeholder stays; the caller owns what it receives.
/// </summary>
public static class TextureCache
{
    public static void GetTexture(string? uri, Action<Texture>? callback)
    {
        // The server names its pictures by web address; anything else (a local path, file:) is never read.
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)) return;
        WebRequest.GetTexture(uri, response =>
        {
            if (response.content is not { IsDisposed: false } texture) return;
            callback?.Invoke(texture);
        });
    }

    /// <summary>As <see cref="GetTexture"/>, wrapped in an image of the whole texture with its pivot at the lower-left corner.</summary>
    public static void GetSprite(string? uri, Action<Sprite>? callback) =>
        GetTexture(uri, texture => callback?.Invoke(new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero)));

    /// <summary>
    /// Lets the user pick a photo, loaded upright with no side above <paramref name="maxSize"/>, and
    /// calls back with its path, texture and, with <paramref name="encoding"/>, its JPEG bytes
    /// (quality 75). A cancelled, refused or failed pick ends without a callback.
    /// </summary>
    public static void GetAlbum(int maxSize, bool encoding, Action<string, Texture, byte[]?>? callback) =>
        Gallery.LoadImageAtPath(maxSize, (path, texture) =>
        {
            if (string.IsNullOrEmpty(path) || texture == null) return;
            var bytes = encoding ? Gallery.Encoding(texture, PhotoQuality) : null;
            callback?.Invoke(path, texture, bytes);
        });

    /// <summary>JPEG quality of uploaded photos.</summary>
    public const int PhotoQuality = 75;
}
