using Kagemi.Engine;
using KagemiApp.Tests.Net;
using KagemiApp.Video;

namespace KagemiApp.Tests.Vault;

/// <summary>
/// The app against its embedded server with the content builder's seed, which grants a new user a
/// picture and the sample video; signed in, on the vault page opened from home.
/// </summary>
internal sealed class VaultApp : IDisposable
{
    private readonly string? seedCopy;

    /// <param name="changeMedia">Changes the media of a copy of the built seed first (to break the video).</param>
    public VaultApp(Action<string>? changeMedia = null)
    {
        var seed = BuiltSeed();
        if (changeMedia != null)
        {
            seedCopy = Directory.CreateTempSubdirectory("kagemi-seed-").FullName;
            Directory.CreateDirectory(Path.Combine(seedCopy, "media"));
            File.Copy(seed, Path.Combine(seedCopy, "seed.json"));
            foreach (var f in Directory.GetFiles(Path.Combine(Path.GetDirectoryName(seed)!, "media")))
                File.Copy(f, Path.Combine(seedCopy, "media", Path.GetFileName(f)));
            changeMedia(Path.Combine(seedCopy, "media"));
            seed = Path.Combine(seedCopy, "seed.json");
        }
        Served = new ServedApp(seed);
        Served.SignIn();
        App.ShowOnly("Canvas_home");
        App.App.OnHomeButtonVault();
        Host.StepUntil(() => App.App.RunningTask == null && Vault.detail != null, NetSteps.ReplyFrames, "the vault page");
    }

    public ServedApp Served { get; }
    public Shell.BootedApp App => Served.App;
    public HeadlessHost Host => Served.Host;
    public CanvasVault Vault => App.App.vault;
    public VideoManager Video => VideoManager.Instance!;

    /// <summary>The builder's seed, which has the video; the set-up builds it.</summary>
    public static string BuiltSeed()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var seed = Path.Combine(dir.FullName, "artifacts", "content", "seed", "seed.json");
            if (File.Exists(seed)) return seed;
        }
        throw new InvalidOperationException("The built content is missing: build it first (bash scripts/setup.sh).");
    }

    /// <summary>The list's rows of items (not the empty ones), in order.</summary>
    public List<GameObject> ItemRows() => Rows().Where(r => r.Name.StartsWith("Button_Vault") && !r.Name.StartsWith("Button_Vault_Empty")).ToList();

    public List<GameObject> Rows() => Vault.content!.Transform.Children.Select(c => c.GameObject).Where(g => g != Vault.detail).ToList();

    public string Label(GameObject row) => row.Find("Image_frame/TMP_label")!.GetComponent<Text>()!.Value;

    /// <summary>Types a word into the search field, ends the editing and presses 検索.</summary>
    public void Search(string word)
    {
        var field = Vault.input_field!;
        Host.Tap(field.GameObject);
        field.Value = "";
        Host.Type(word);
        Host.PressKey(Key.Enter);
        Host.Tap(Vault.button_search!.GameObject);
        Host.Step(2);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/>; before each, waits for the video's decoders
    /// (the fixed clock must not run on without them), or for work of other threads while nothing plays.
    /// </summary>
    public void StepPlaying(Func<bool> condition, string what, int frames = 3000)
    {
        var runtime = App.Runtime;
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            if (Video.Playback is { } playback)
                Assert.True(playback.WaitForDecoders(TimeSpan.FromSeconds(20)), "the video's decoders gave nothing for 20 s");
            if (Video.Playback is not { IsPlaying: true }) runtime.WaitForPosted(TimeSpan.FromMilliseconds(5));
            Host.Step();
        }
        Assert.Fail($"{what} did not come true within {frames} frames.");
    }

    public void Dispose()
    {
        Served.Dispose();
        if (seedCopy != null)
            try { Directory.Delete(seedCopy, recursive: true); }
            catch (IOException) { }
    }
}
