/*
 * Measures what the app's engine and window renderer add to a frame of a busy note list. Run
 * starts one local server, then alternates rounds: RunApp drives a fresh app window to the
 * unfolded note and times its frames, and the bare loop replays the quads and glyphs counted
 * there. The account and its notes live on the server and carry over between rounds, so WriteNotes
 * has work only while the account has no notes. The app side must go first, because the bare side
 * needs its census.
 */
using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// The note list of 50 notes, each with two photos as the editor uploads them, in a 1080 × 1920
/// window, its first note unfolded with its photos shown: frame by frame against a bare raylib
/// loop drawing the same quads and glyphs.
/// </summary>
internal static class NoteListBench
{
    public const double Goal = 1.5;
    private const int Width = 1080, Height = 1920;
    private const int Notes = 50;
    private const int Warmup = TopPageBench.Warmup;

    public sealed record Result(double AppMedian, double BareMedian, DrawCensus Census, int Frames)
    {
        /// <summary>
        /// App time over bare time, so lower is better: medians of 3.0 ms and 2.0 ms give 1.50,
        /// exactly at the goal.
        /// </summary>
        public double Ratio => AppMedian / BareMedian;

        public string Report() =>
            $"Note list of {Notes} notes with two photos each, the first unfolded, {Width} × {Height} window, median of {Frames} frames in alternating rounds (each after {Warmup} to warm up):\n" +
            $"  the app's frame draws {Census}\n" +
            $"  app (engine + window renderer)   {AppMedian,8:0.000} ms\n" +
            $"  bare raylib, same quads/glyphs   {BareMedian,8:0.000} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})";
    }

    /// <summary>
    /// Alternating the two sides lets a slow spell of the machine fall on both instead of skewing
    /// one. The medians are taken over the samples of all rounds pooled together, so 300 frames in
    /// 3 rounds are reported as 900.
    /// </summary>
    public static Result Run(int frames, int rounds = 3)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-note-bench-").FullName;
        var content = BenchServer.FindContent();
        var (server, _) = BenchServer.Start(storage, Path.Combine(content, "seed", "seed.json"), content);
        try
        {
            var app = new List<double>();
            var bare = new List<double>();
            DrawCensus? census = null;
            string? user = null;
            for (var round = 0; round < rounds; round++)
            {
                // Each round gets its own storage folder, so no window starts from an earlier
                // one's local files. The user is null in the first round only; later rounds sign
                // in to the account that round made.
                var (times, drawn) = RunApp(Path.Combine(storage, "app" + round), frames, user, out var signedIn);
                user = signedIn;
                app.AddRange(times);
                // The first round's census is kept, so the bare loop draws the same load in every
                // round.
                census ??= drawn;
                bare.AddRange(BareLoop.Run(census, Width, Height, frames, Warmup));
            }
            return new Result(Stats.Median(app), Stats.Median(bare), census!, frames * rounds);
        }
        finally
        {
            AppSettings.Override(null);
            server.Dispose();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Paths are relative to the root Canvas, which Part puts in front. Photos stops before the
    /// digit: "1" and "2" are appended to reach the two images.
    /// </summary>
    private const string List = "Canvas_note/Scroll View/Viewport/Content";
    private const string Photos = List + "/Image_Note_Detail/Content/Scroll View/Viewport/Content/Image";

    /// <summary>One window of the app: signed in (the notes are written at the first), the list from home, the first note unfolded.</summary>
    private static (List<double> Times, DrawCensus Census) RunApp(string storage, int frames, string? user, out string signedIn)
    {
        var host = new RaylibHost("KagemiApp note list benchmark", storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        try
        {
            HeadlessSteps.Until(runtime, () => AppManager.Instance != null && i18n.PhotoPickTitle != null, "the app");
            signedIn = user ?? ApiRoundTripBench.Await<Users.Result?>(runtime, done => new WebAPI().Users(done))?.user?.user_code
                ?? throw new InvalidOperationException("The server made no account for the benchmark.");
            var otid = ApiRoundTripBench.Await<string?>(runtime, done => new WebAPI().OneTimeId(done)) ?? "";
            if (!ApiRoundTripBench.Await<bool>(runtime, done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)))
                throw new InvalidOperationException("The benchmark could not load the content catalog; build it with the content builder.");
            // A lambda cannot capture an out parameter, hence the local copy.
            var code = signedIn;
            if (ApiRoundTripBench.Await<Login.Result?>(runtime, done => new WebAPI().Login(code, otid, done)) == null)
                throw new InvalidOperationException("The benchmark could not sign in to the server it started.");
            // Matches null as well as an empty list. Once notes exist they must not be written
            // again: a second set would make 100 buttons, and the wait below wants exactly 50.
            if (ApiRoundTripBench.Await<UserAppreciationNote[]?>(runtime, done => new WebAPI().UserAppreciationNotes(1, 999, done)) is not { Length: > 0 })
                WriteNotes(runtime);

            AppManager.CanvasGroupHide(Part<CanvasGroup>("Canvas_top"));
            AppManager.CanvasGroupShow(Part<CanvasGroup>("Canvas_home"));
            runtime.Frame();
            Part<Button>("Canvas_home/Panel_safearea/Button_note").OnClick.Invoke();
            var list = Part<RectTransform>(List);
            // Counted by name because the detail panel is a child of the same list.
            HeadlessSteps.Until(runtime, () => Shown("Canvas_note") && !Indicator.Actived
                && list.Children.Count(c => c.GameObject.Name == "Button_Note") == Notes, "the note list");
            list.Children.First().GameObject.GetComponent<Button>()!.OnClick.Invoke();
            var panel = Part<RectTransform>(List + "/Image_Note_Detail");
            Image[] photos = [Part<Image>(Photos + "1"), Part<Image>(Photos + "2")];
            HeadlessSteps.Until(runtime, () => panel.LocalScale.Y >= 1f && photos.All(p => p.Enabled && p.Sprite != null), "the unfolded note's photos");
            // Past the photos' fade-in, so every frame measured draws the same.
            var fade = Stopwatch.StartNew();
            while (fade.Elapsed.TotalSeconds < CanvasNote.PhotoFadeDuration + 0.2) runtime.Frame();

            var times = TopPageBench.Measure(runtime, frames);
            // Taken after measuring, from the last frame drawn, with the viewport's scale and
            // offset at that moment.
            var (scale, offset) = host.Viewport;
            return (times, DrawCensus.Of(runtime.LastDrawList, scale, offset));
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// Throws with the type and path, so a renamed object stops the benchmark at once.
    /// </summary>
    private static T Part<T>(string path) where T : class =>
        AppManager.Instance!.GameObject.Find("Canvas/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The app has no {typeof(T).Name} at Canvas/{path}.");

    /// <summary>The notes, spread over the catalog's swords, each with the photos a pick would upload.</summary>
    private static void WriteNotes(Runtime runtime)
    {
        // Uses the master data the app already holds, and asks the server when that is missing or
        // empty. The result must hold at least one sword, as the loop below takes a remainder by
        // its length.
        var swords = AppManager.GameDataManager?.MasterData?.Select(m => m.id).ToArray() is { Length: > 0 } known
            ? known
            : ApiRoundTripBench.Await<MasterSword[]?>(runtime, done => new WebAPI().MasterSwords(done))!.Select(m => m.id).ToArray();
        // Both photos are encoded once, ahead of the loop, and the same bytes are uploaded with
        // every note.
        var landscape = PhotoImage.EncodeJpeg(PhotoImage.Decode(PhotoPickBench.Photo(), CanvasNote.MAX_TEXTURE_SIZE).Texture!, TextureCache.PhotoQuality);
        var portrait = PhotoImage.EncodeJpeg(PhotoImage.Decode(Kagemi.Tests.Fixtures.PhotoFixture.WithExif(PhotoPickBench.Photo(), 6), CanvasNote.MAX_TEXTURE_SIZE).Texture!, TextureCache.PhotoQuality);
        for (var i = 0; i < Notes; i++)
        {
            // The swords repeat in order: with 20 of them, note 21 (i = 20) is about the first
            // again.
            var done = ApiRoundTripBench.Await<bool>(runtime, reply => new WebAPI().AppreciationNoteNew(swords[i % swords.Length], $"鑑賞の記録 {i + 1}",
                $"{i + 1} 振り目。地鉄の肌と刃文の働きを見る。", "2026040112000001.jpg", landscape, "2026040112000002.jpg", portrait, reply));
            if (!done) throw new InvalidOperationException($"The server refused note {i + 1} of the benchmark.");
        }
    }

    /// <summary>
    /// A page counts as shown only when fully opaque and accepting input, so a page still fading in
    /// does not pass.
    /// </summary>
    private static bool Shown(string page) => Part<CanvasGroup>(page) is { Alpha: >= 1f, Interactable: true };
}
