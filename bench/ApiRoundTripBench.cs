/*
 * Measures what a server round trip costs through the app against plain HTTP. Run starts a server
 * and a headless app on one temporary folder and signs in through Await, which turns frames until
 * a callback has answered. It then warms up both sides and alternates AppLoop with BareLoop, and
 * the medians go into Result. Replies reach the callbacks only while runtime.Frame() is being
 * called, so each wait here has to keep turning frames.
 */
using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// The catalog sync's way of calling the server: <see cref="WebAPI"/> calls one after another, each
/// started from the previous one's callback, with the app's frame loop (headless, unthrottled)
/// delivering the replies; against a bare HttpClient loop asking the same endpoint of the same server.
/// </summary>
internal static class ApiRoundTripBench
{
    public const double Goal = 1.5;
    /// <summary>
    /// Calls made on each side before the clock starts, so that connecting and first-time
    /// compilation stay out of the measured rounds.
    /// </summary>
    private const int Warmup = 300;
    /// <summary>
    /// Bounds one wait in frames, not in time: a lost reply ends in an exception instead of an
    /// endless loop.
    /// </summary>
    private const int FrameBudget = 50_000_000;

    public sealed record Result(double AppMicros, double BareMicros, double FrameMicros, int Calls, int Rounds, int Failed)
    {
        /// <summary>
        /// Above 1 the app is the slower side: 150 µs against 100 µs gives 1.5.
        /// </summary>
        public double Ratio => AppMicros / BareMicros;

        public string Report() =>
            $"Server round trips, GET /api/master-swords/{{id}} on loopback, {Calls} calls one after another, median of {Rounds} alternating rounds:\n" +
            $"  WebAPI, replies delivered by the frame loop   {AppMicros,8:0.0} µs per call (a frame of the idle app takes {FrameMicros:0.0} µs)\n" +
            $"  bare HttpClient loop, same endpoint           {BareMicros,8:0.0} µs per call\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})" +
            (Failed > 0 ? $"\n  {Failed} calls failed; the figures are not to be trusted" : "");
    }

    public static Result Run(int calls = 2000, int rounds = 5)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-api-bench-").FullName;
        var (server, baseUrl) = BenchServer.Start(storage, Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json"));
        var runtime = AppBootstrap.Start(new HeadlessHost(storage));
        try
        {
            runtime.Frame();
            var failed = 0;
            // The sign-in takes a user code and a one-time id, so these calls run in this order,
            // each waited for before the next.
            var code = Await<Users.Result?>(runtime, done => new WebAPI().Users(done))?.user?.user_code ?? "";
            var otid = Await<string?>(runtime, done => new WebAPI().OneTimeId(done)) ?? "";
            if (Await<Login.Result?>(runtime, done => new WebAPI().Login(code, otid, done)) == null)
                throw new InvalidOperationException("The benchmark could not sign in to the server it started.");

            using var bare = BareClient();
            // Taken while no call is under way, so it is the cost of an idle frame.
            var frame = FrameMicros(runtime);
            // Failures in the warm-up count too, so Failed can be above zero although the measured
            // rounds went well.
            failed += AppLoop(runtime, Warmup);
            BareLoop(bare, baseUrl, Warmup);
            var app = new List<double>();
            var plain = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                // Both sides are timed within each round, so a slow spell of the machine tends to
                // touch both and the median can drop it.
                var watch = Stopwatch.StartNew();
                failed += AppLoop(runtime, calls);
                app.Add(watch.Elapsed.TotalMicroseconds / calls);
                watch.Restart();
                BareLoop(bare, baseUrl, calls);
                plain.Add(watch.Elapsed.TotalMicroseconds / calls);
            }
            return new Result(Stats.Median(app), Stats.Median(plain), frame, calls, rounds, failed);
        }
        finally
        {
            // The app stops before the server it talks to, and the folder both were started on
            // goes last. Only an IOException from the deletion is swallowed, so a leftover file
            // does not hide the result.
            runtime.Dispose();
            AppSettings.Override(null);
            server.Dispose();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>The sync's pattern: the next call starts in the callback of the one before.</summary>
    private static int AppLoop(Runtime runtime, int calls)
    {
        var done = 0;
        var failed = 0;
        // The id is worked out when Next runs, after the callback has raised done: six calls ask
        // for 1, 2, 3, 4, 1, 2. A null reply counts as failed but still moves the chain on.
        void Next() => new WebAPI().MasterSwordsWithDetail(1 + done % 4, sword =>
        {
            if (sword == null) failed++;
            if (++done < calls) Next();
        });
        Next();
        // Only the first call is started from outside; turning frames delivers each reply, which
        // starts the next call. The budget covers the whole chain, not one call.
        for (var frames = 0; done < calls; frames++)
        {
            if (frames > FrameBudget) throw new InvalidOperationException($"Only {done} of {calls} calls were answered within {FrameBudget} frames.");
            runtime.Frame();
        }
        return failed;
    }

    private static void BareLoop(HttpClient client, string baseUrl, int calls)
    {
        // Cycles through the same four ids as AppLoop. GetStringAsync throws on an error status,
        // so a failure here ends the run, while AppLoop counts it.
        for (var i = 0; i < calls; i++)
            _ = client.GetStringAsync($"{baseUrl}/api/master-swords/{1 + i % 4}").GetAwaiter().GetResult();
    }

    // The same identity as the app's, so the server does the same work for both.
    internal static HttpClient BareClient()
    {
        var client = new HttpClient();
        client.DefaultRequestHeaders.TryAddWithoutValidation("AUTHORIZATION", WebRequest.BasicAuthorization);
        client.DefaultRequestHeaders.TryAddWithoutValidation("Device-Code", WebRequest.DeviceCode);
        client.DefaultRequestHeaders.TryAddWithoutValidation("Platform", WebRequest.Platform);
        client.DefaultRequestHeaders.TryAddWithoutValidation("App-Version", WebRequest.AppVersion);
        return client;
    }

    private static double FrameMicros(Runtime runtime)
    {
        const int frames = 2000;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) runtime.Frame();
        return watch.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>
    /// Turns a callback call into a blocking one. The separate flag is needed because null is a
    /// possible answer: it ends the wait and is returned for the caller to judge.
    /// </summary>
    internal static T? Await<T>(Runtime runtime, Action<Action<T?>> call)
    {
        var answered = false;
        T? value = default;
        call(v =>
        {
            value = v;
            answered = true;
        });
        for (var frames = 0; !answered; frames++)
        {
            if (frames > FrameBudget) throw new InvalidOperationException("The server did not answer the benchmark's sign-in.");
            runtime.Frame();
        }
        return value;
    }
}
