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
        if (string.IsNullOrEmpty(uri)) return;
        WebRequest.GetTexture(uri, response =>
        {
            if (response.content is not { IsDisposed: false } texture) return;
            callback?.Invoke(texture);
        });
    }

    /// <summary>As <see cref="GetTexture"/>, wrapped in an image of the whole texture with its pivot at the lower-left corner.</summary>
    public static void GetSprite(string? uri, Action<Sprite>? callback) =>
        GetTexture(uri, texture => callback?.Invoke(new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero)));
}
