/*
 * Drives the picture browser in a headless host and checks what it shows and answers. The
 * constructor fills a temporary folder and starts the runtime; tests then open the browser, step
 * frames, tap or drop by object path, and compare the answers collected by a callback. xUnit
 * builds a new instance for each test case, so folder, host and runtime are fresh each time, while
 * GalleryPicker is reached statically and has to be closed in Dispose.
 */
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;

namespace Kagemi.Engine.Tests.Gallery;

/// <summary>The in-window picture browser, used by taps as a person would, on real folders.</summary>
public sealed class GalleryPickerTests : IDisposable
{
    private static readonly PictureBrowserLabels labels = new("写真を選ぶ", "上へ", "キャンセル", "空です", "読めません", "写真ではありません", "ドロップできます");
    private const string List = GalleryPicker.RootName + "/Window/Scroll View/Viewport/Content/";

    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-pictures-").FullName;
    private readonly HeadlessHost host;
    private readonly Runtime runtime;

    public GalleryPickerTests()
    {
        host = new HeadlessHost(dir);
        runtime = Runtime.Start(host);
        File.WriteAllBytes(Path.Combine(dir, "b.jpg"), PhotoFixture.Plain(64, 48));
        File.WriteAllBytes(Path.Combine(dir, "a.png"), PhotoFixture.Plain(30, 40, SkiaSharp.SKEncodedImageFormat.Png));
        File.WriteAllText(Path.Combine(dir, "memo.txt"), "not offered");
        Directory.CreateDirectory(Path.Combine(dir, "旅行"));
        File.WriteAllBytes(Path.Combine(dir, "旅行", "c.jpeg"), PhotoFixture.Plain(20, 20));
    }

    public void Dispose()
    {
        // Closes a browser that a test left open while its runtime still exists; the folder goes
        // last.
        GalleryPicker.Cancel();
        runtime.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Returns the very list the callback appends to, so it keeps filling as the test goes on:
    /// empty means no answer yet, and [null] means one answer, which was a cancel.
    /// </summary>
    private List<string?> Open(string folder)
    {
        var answers = new List<string?>();
        Assert.True(GalleryPicker.Open(folder, labels, answers.Add));
        host.Step(3);
        return answers;
    }

    [Fact]
    public void The_browser_lists_folders_and_pictures_with_thumbnails_and_a_tap_picks_one()
    {
        var answers = Open(dir);
        Assert.NotNull(host.TryFind(List + "Folder_旅行"));
        Assert.NotNull(host.TryFind(List + "Picture_a.png"));
        Assert.Null(host.TryFind(List + "Picture_memo.txt"));
        Assert.NotNull(host.Find(List + "Picture_b.jpg/Image").GetComponent<Image>()!.Sprite);

        host.Tap(List + "Folder_旅行");
        host.Step(3);
        Assert.Equal(Path.Combine(dir, "旅行"), host.TextOf(GalleryPicker.RootName + "/Window/Text_folder"));
        host.Tap(List + "Picture_c.jpeg");
        host.Step();
        // Comparing the whole list also proves that tapping the folder gave no answer of its own.
        Assert.Equal([Path.Combine(dir, "旅行", "c.jpeg")], answers);
        Assert.False(GalleryPicker.IsOpen);
    }

    [Fact]
    public void Cancel_and_escape_answer_none_and_a_dropped_picture_picks_it()
    {
        var answers = Open(dir);
        host.Tap(GalleryPicker.RootName + "/Window/Button_cancel");
        host.Step();
        Assert.Equal([null], answers);

        answers = Open(dir);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal([null], answers);

        answers = Open(dir);
        host.DropFiles(Path.Combine(dir, "memo.txt"));
        Assert.True(GalleryPicker.IsOpen, "a file that is no picture does not close the browser");
        Assert.Equal("写真ではありません", host.TextOf(GalleryPicker.RootName + "/Window/Scroll View/Text_message"));
        // The picture is picked although it comes second, its extension is in capitals and the
        // test never created it. No frame is stepped before the check, so the answer has to come
        // during the drop.
        host.DropFiles(Path.Combine(dir, "memo.txt"), "/elsewhere/photo.JPG");
        Assert.Equal(["/elsewhere/photo.JPG"], answers);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_a_refused_permission()
    {
        Assert.False(GalleryPicker.Open(Path.Combine(dir, "gone"), labels, _ => Assert.Fail("no answer for a refused folder")));
        Assert.False(GalleryPicker.IsOpen);
        Assert.True(FolderListing.Read(Path.Combine(dir, "gone")).Refused);
        // Windows has no Unix file modes, and root may read a folder whatever its mode.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            var locked = Directory.CreateDirectory(Path.Combine(dir, "locked")).FullName;
            File.SetUnixFileMode(locked, UnixFileMode.None);
            // The mode is restored even when the check fails, since Dispose must be able to delete
            // the folder.
            try { Assert.True(FolderListing.Read(locked).Refused); }
            finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
    }

    /// <summary>
    /// $HOME becomes the home folder passed in, so the first case gives /home/u/画像. A comment line
    /// is passed over; a file without the pictures key, or with a relative path, gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/画像\"", "/home/u/画像")]
    [InlineData("# comment\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative\"", null)]
    public void The_pictures_folder_comes_from_the_user_directories_file(string file, string? expected)
    {
        var path = Path.Combine(dir, "user-dirs.dirs");
        File.WriteAllText(path, file);
        Assert.Equal(expected, PictureFolders.FromUserDirs(path, "/home/u"));
    }
}
