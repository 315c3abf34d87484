/*
 * Plays one visitor's session against a list of servers and records how long each kind of call
 * takes. SignUpAsync must run first, because it obtains the user code that every sign-in sends.
 * RunAsync then repeats the four kinds in order through Timed, which stores latencies and
 * failures, while SendAsync picks the server, adds the headers and unwraps the JSON envelope. A
 * visitor makes its calls strictly one after another, so its counters and lists need no locking.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace KagemiServer.Bench;

/// <summary>
/// One simulated visitor behind a round-robin balancer: signs up once, then for the run's time signs
/// in, reads the catalog, writes a note with a small photo and lists the notes, over and over.
/// </summary>
internal sealed class ScaleClient(IReadOnlyList<Uri> servers, ServerOptions options, HttpClient http)
{
    /// <summary>
    /// These names key the result dictionaries, and the strings passed to Timed must match them;
    /// ScaleBench also looks up "note".
    /// </summary>
    public static readonly string[] Kinds = ["sign-in", "catalog", "note", "list"];
    private static readonly byte[] photo = SmallJpeg();

    private readonly string deviceCode = Guid.NewGuid().ToString();
    private readonly string authorization = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(options.BasicAuthUser + ":" + options.BasicAuthPassword));
    /// <summary>
    /// Counts requests, not loop passes. With three servers, sign-up goes to server 0, the token
    /// request to 1, login to 2, the catalog to 0, the note to 1 and the list to 2.
    /// </summary>
    private int next;
    private string userCode = "";

    public Dictionary<string, List<long>> Latencies { get; } = Kinds.ToDictionary(k => k, _ => new List<long>(4096));
    public Dictionary<string, long> Errors { get; } = Kinds.ToDictionary(k => k, _ => 0L);

    /// <summary>The first failure of each kind, so that a run with errors says what they were.</summary>
    public Dictionary<string, string> FirstError { get; } = new();

    /// <summary>Drops what the warm-up measured.</summary>
    public void Forget()
    {
        // Only the measurements are reset; the device code and user code stay, so the visitor
        // remains signed up.
        foreach (var kind in Kinds) (Latencies[kind], Errors[kind]) = (new List<long>(4096), 0);
        FirstError.Clear();
    }

    /// <summary>
    /// Not wrapped in Timed, so a failed sign-up throws to the caller instead of being counted.
    /// </summary>
    public async Task SignUpAsync() =>
        userCode = (await SendAsync(Post("/api/users", new { }))).GetProperty("user").GetProperty("user_code").GetString()!;

    public async Task RunAsync(long untilTimestamp)
    {
        // Checked once per pass: a pass begun before the deadline still makes all four calls.
        while (Stopwatch.GetTimestamp() < untilTimestamp)
        {
            // One sign-in latency spans two requests. With several servers the token is issued by
            // one and presented to the next, so the login works only if the servers share that
            // state.
            await Timed("sign-in", async () =>
            {
                var otid = (await SendAsync(Post("/api/otid", new { }))).GetProperty("otid").GetString();
                await SendAsync(Post("/api/login", new { user_code = userCode, otid, language = "", os = "", terminal = "bench/scale" }));
            });
            await Timed("catalog", () => SendAsync(Get("/api/master-swords")));
            await Timed("note", () => SendAsync(NewNote()));
            await Timed("list", () => SendAsync(Get("/api/user-appreciation-notes?offset=1&limit=20")));
        }
    }

    private async Task Timed(string kind, Func<Task> call)
    {
        var started = Stopwatch.GetTimestamp();
        // Only these exception types count as call failures; any other leaves RunAsync. After a
        // counted failure the pass goes on, and the time until the failure is still recorded as a
        // latency.
        try { await call(); }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException or JsonException)
        {
            Errors[kind]++;
            FirstError.TryAdd(kind, e.Message.Length > 300 ? e.Message[..300] : e.Message);
        }
        Latencies[kind].Add(Stopwatch.GetTimestamp() - started);
    }

    private HttpRequestMessage Get(string path) => new(HttpMethod.Get, path);

    private HttpRequestMessage Post(string path, object body) => new(HttpMethod.Post, path) { Content = JsonContent.Create(body) };

    private HttpRequestMessage NewNote()
    {
        var form = new MultipartFormDataContent
        {
            { new StringContent("POST"), "method" },
            { new StringContent("1"), "master_sword_id" },
            { new StringContent("負荷の記録"), "title" },
            { new StringContent("小さな写真を一枚。"), "body" },
        };
        var image = new ByteArrayContent(photo);
        image.Headers.ContentType = new("image/jpeg");
        form.Add(image, "image1", "photo.jpg");
        return new HttpRequestMessage(HttpMethod.Post, "/api/user-appreciation-notes") { Content = form };
    }

    private async Task<JsonElement> SendAsync(HttpRequestMessage request)
    {
        using (request)
        {
            var server = servers[next++ % servers.Count];
            // The request arrives with a bare path and gets its host only here, once the server
            // has been picked.
            request.RequestUri = new Uri(server, request.RequestUri!.OriginalString);
            request.Headers.TryAddWithoutValidation("AUTHORIZATION", authorization);
            request.Headers.Add("Device-Code", deviceCode);
            request.Headers.Add("Platform", "2");
            request.Headers.Add("App-Version", "1.0.0");
            using var response = await http.SendAsync(request);
            // Parsed before the status is checked, so that the error text can quote the envelope;
            // a body that is not JSON throws JsonException, which Timed also counts.
            var envelope = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync()).RootElement;
            // A 200 answer still fails when result_status is not 0.
            if (!response.IsSuccessStatusCode || envelope.GetProperty("result_status").GetInt32() != 0)
                throw new InvalidOperationException($"{request.RequestUri.AbsolutePath}: {(int)response.StatusCode} {envelope}");
            // The clone does not depend on the parsed document's lifetime.
            return envelope.GetProperty("result").Clone();
        }
    }

    private static byte[] SmallJpeg()
    {
        using var bitmap = new SKBitmap(64, 64);
        bitmap.Erase(new SKColor(0x40, 0x38, 0x30));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }
}
