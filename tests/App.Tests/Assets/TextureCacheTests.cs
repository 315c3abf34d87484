/*
 * Checks that TextureCache hands over a served picture and calls nothing back for an address or a
 * body it can't use. Each test scripts paths on the rig's peer, asks for addresses and steps the
 * rig until the outcome shows. Silence is judged from a call counter together with
 * WebRequest.Running and the peer's request log, which tells a request that was never sent from
 * one that was sent and came to nothing.
 */
using System.Numerics;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Assets;

/// <summary>Server pictures through the HTTP layer, and the silences of the texture cache.</summary>
public class TextureCacheTests
{
    [Fact]
    public void GetSprite_wraps_the_whole_picture_with_its_pivot_at_the_lower_left()
    {
        using var rig = new ContentRig();
        rig.Peer.Serve("/storage/notes/7/photo_1.png", Texture.Solid(5, 4, ContentRig.PictureColour).EncodePng(), "image/png");

        Sprite? sprite = null;
        TextureCache.GetSprite(rig.Peer.BaseUrl + "/storage/notes/7/photo_1.png", s => sprite = s);
        rig.StepUntil(() => sprite != null, "the photo arriving");

        Assert.Equal(new RectF(0, 0, 5, 4), sprite!.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        // Pixel (4, 3) is the far corner of a 5 by 4 picture, so the full width and height must
        // have come through.
        Assert.Equal(ContentRig.PictureColour, sprite.Texture.GetPixel(4, 3));
    }

    [Fact]
    public void An_empty_address_a_failed_download_a_body_that_is_no_picture_and_one_too_large_call_nothing_back()
    {
        using var rig = new ContentRig();
        rig.Peer.Fail("/storage/vault/gone.png", 404);
        rig.Peer.Serve("/storage/vault/text.png", "not a picture"u8.ToArray(), "image/png");
        rig.Peer.Serve("/storage/vault/huge.png", OversizedPicture.Square, "image/png");
        var calls = 0;

        TextureCache.GetSprite("", _ => calls++);
        TextureCache.GetSprite(null, _ => calls++);
        TextureCache.GetTexture("", _ => calls++);
        // Checked before any step is run: an empty or null address must not even start a request.
        Assert.Equal(0, WebRequest.Running);
        Assert.Empty(rig.Peer.Requests);

        TextureCache.GetSprite(rig.Peer.BaseUrl + "/storage/vault/gone.png", _ => calls++);
        TextureCache.GetTexture(rig.Peer.BaseUrl + "/storage/vault/text.png", _ => calls++);
        TextureCache.GetTexture(rig.Peer.BaseUrl + "/storage/vault/huge.png", _ => calls++);
        // The count of 3 shows that each request reached the peer, and Running at 0 that none is
        // left open. The two steps after it give a late callback time to show itself.
        rig.StepUntil(() => rig.Peer.Requests.Count == 3 && WebRequest.Running == 0, "the requests finishing");
        rig.Host.Step(2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Only_web_addresses_are_fetched_and_a_picture_on_this_computer_is_never_read_by_its_path()
    {
        using var rig = new ContentRig();
        var local = Path.Combine(rig.Dir, "photo.png");
        File.WriteAllBytes(local, Texture.Solid(5, 4, ContentRig.PictureColour).EncodePng());
        rig.Peer.Serve("/storage/notes/7/photo_1.png", File.ReadAllBytes(local), "image/png");
        var calls = 0;

        // Each of the nine addresses is tried as a texture and as a sprite. They cover plain and
        // relative paths, file addresses, other schemes, and "http:photo.png", which has the right
        // scheme but names no host.
        foreach (var address in new[]
        {
            local, "file://" + local, new Uri(local).AbsoluteUri, "photo.png", "../photo.png",
            "ftp://127.0.0.1/photo.png", "data:image/png;base64," + Convert.ToBase64String(File.ReadAllBytes(local)),
            "javascript:alert(1)", "http:photo.png",
        })
        {
            TextureCache.GetTexture(address, _ => calls++);
            TextureCache.GetSprite(address, _ => calls++);
        }
        Assert.Equal(0, WebRequest.Running);
        rig.Host.Step(5);
        Assert.Equal(0, calls);
        Assert.Empty(rig.Peer.Requests);

        // The same picture over the web arrives, under any spelling of the scheme.
        TextureCache.GetTexture(rig.Peer.BaseUrl.Replace("http://", "HTTP://") + "/storage/notes/7/photo_1.png", _ => calls++);
        rig.StepUntil(() => calls == 1, "the photo over http");
    }
}
