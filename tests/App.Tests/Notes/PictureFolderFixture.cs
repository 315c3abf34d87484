using Kagemi.Tests.Fixtures;

namespace KagemiApp.Tests.Notes;

/// <summary>
/// A Pictures folder of the user's own, named by a user directories file under a config folder of
/// the test's: a landscape photo, one a phone took on its side (EXIF orientation 6), and a text file.
/// </summary>
internal sealed class PictureFolderFixture : IDisposable
{
    private readonly string? previousConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    public string Root { get; } = Directory.CreateTempSubdirectory("kagemi-pictures-").FullName;
    public string Pictures => Path.Combine(Root, "写真");

    public PictureFolderFixture()
    {
        var config = Directory.CreateDirectory(Path.Combine(Root, "config")).FullName;
        Directory.CreateDirectory(Pictures);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{Pictures}\"\n");
        File.WriteAllBytes(Path.Combine(Pictures, "landscape.jpg"), PhotoFixture.Plain(4000, 3000));
        File.WriteAllBytes(Path.Combine(Pictures, "phone.jpg"), PhotoFixture.Jpeg(800, 400, 6));
        File.WriteAllText(Path.Combine(Pictures, "fake.jpg"), "no picture in here");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previousConfig);
        Directory.Delete(Root, true);
    }
}
