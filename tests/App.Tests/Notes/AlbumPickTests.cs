using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Notes;

/// <summary>The editor's photo pick through the texture cache: what comes back for a pick, a cancel and a file that is no picture.</summary>
public sealed class AlbumPickTests
{
    private const string Browser = GalleryPicker.RootName + "/Window/";

    [Fact]
    public void A_pick_comes_back_bounded_with_bytes_only_when_asked_and_a_cancel_or_a_file_that_is_no_picture_comes_back_never()
    {
        using var pictures = new PictureFolderFixture();
        using var booted = new BootedApp();
        booted.StepUntilReady();
        var host = booted.Host;
        var answers = new List<(string Path, Texture Texture, byte[]? Jpeg)>();

        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, false, (p, t, j) => answers.Add((p, t, j)));
        host.Step(2);
        host.Tap(Browser + "Scroll View/Viewport/Content/Picture_landscape.jpg");
        host.Step();
        var picked = Assert.Single(answers);
        Assert.Equal(Path.Combine(pictures.Pictures, "landscape.jpg"), picked.Path);
        Assert.Equal((2532, 1899), (picked.Texture.Width, picked.Texture.Height));
        Assert.Null(picked.Jpeg);

        // The phone's photo, with the bytes for the upload: a JPEG of the upright picture.
        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, true, (p, t, j) => answers.Add((p, t, j)));
        host.Step(2);
        host.Tap(Browser + "Scroll View/Viewport/Content/Picture_phone.jpg");
        host.Step();
        var jpeg = answers[1].Jpeg!;
        Assert.Equal((byte)0xFF, jpeg[0]);
        Assert.Equal((400, 800), (Texture.Decode(jpeg)!.Width, Texture.Decode(jpeg)!.Height));

        // Cancelled: nothing comes back, and nothing is said.
        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, true, (p, t, j) => answers.Add((p, t, j)));
        host.Step(2);
        host.Tap(Browser + "Button_cancel");
        host.Step(3);
        Assert.Equal(2, answers.Count);
        Assert.Null(host.ReadMessageBox());
        var paths = new List<string?>();
        Gallery.GetPath(paths.Add);
        host.Step(2);
        host.Tap(Browser + "Button_cancel");
        host.Step();
        Assert.Equal([null], paths);

        // A file named as a picture that holds none: the user is told, and nothing comes back.
        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, true, (p, t, j) => answers.Add((p, t, j)));
        host.Step(2);
        host.Tap(Browser + "Scroll View/Viewport/Content/Picture_fake.jpg");
        host.Step(2);
        Assert.Equal(2, answers.Count);
        Assert.Equal(i18n.PhotoNotPicture, host.ReadMessageBox()?.Message);
    }
}
