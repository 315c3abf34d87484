using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Video;

/// <summary>
/// Owner of the app's one video player. A video is fetched into the app's storage, read by the
/// decoder's probe, and its still frame handed to the caller; it plays under the element it is
/// given, with the controls of its template. Everything a load started reports only to that load:
/// after <see cref="Unload"/> (or the next <see cref="Load"/>) late reports are dropped.
/// </summary>
public sealed class VideoManager : Component
{
    /// <summary>The still frame is taken this far into the video.</summary>
    public const double StillFrameTime = 1.0;
    /// <summary>How long the still frame may take to decode before it counts as missing.</summary>
    public static readonly TimeSpan StillFrameTimeout = TimeSpan.FromMilliseconds(1000);
    /// <summary>The largest video fetched: a long film at the vault's quality, far below what strains the disk.</summary>
    public const long MaxVideoBytes = 512L * 1024 * 1024;

    private static VideoManager? instance;

    /// <summary>The loaded video's player object, from "UI/VideoPlayer"; none while nothing is loaded.</summary>
    public GameObject? player;
    public Action<Texture?>? ready;
    public Action? started, finished;

    private VideoPlayerView? view;
    private VideoPlayback? playback;
    private VideoInfo? info;
    private string? file;
    private string? downloaded;
    private bool playWhenPrepared;
    private int load;

    public static VideoManager? Instance => instance;

    /// <summary>Why the loaded video cannot be played, once that is known.</summary>
    public VideoFault? Fault { get; private set; }

    /// <summary>The message the player shows for <see cref="Fault"/>; none while there is none.</summary>
    public string? FaultMessage => Fault is { } f && view != null ? view.MessageOf(f) : null;

    /// <summary>The playback under way, for the tests and the bench; none while stopped.</summary>
    public VideoPlayback? Playback => playback;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        Unload();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Prepares the video at <paramref name="uri"/> (an address of the server, or a file) and hands
    /// <paramref name="ready"/> its still frame, or none when there is none; once per load.
    /// </summary>
    public void Load(string uri, Action<Texture?>? ready)
    {
        var template = Resources.Load<GameObject>("UI/VideoPlayer")
            ?? throw new FileNotFoundException("The template UI/VideoPlayer is missing from the content folder; rebuild the app.");
        var mine = ++load;
        player = GameObject.Instantiate(template, Transform);
        player.Name = uri[(uri.LastIndexOf('/') + 1)..];
        player.SetActive(false);
        view = player.GetComponent<VideoPlayerView>();
        view?.Bind(this);
        this.ready = ready;
        Fault = null;

        if (Platform.IsWebAddress(uri))
            WebRequest.GetBinary(uri, response =>
            {
                if (mine != load) return;
                if (response.result != TransferResult.Success || response.data is not { } bytes)
                {
                    Failed(VideoFault.Unreadable);
                    return;
                }
                Directory.CreateDirectory(Folder);
                downloaded = Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".mp4");
                File.WriteAllBytes(downloaded, bytes);
                Prepare(downloaded, mine);
            }, MaxVideoBytes);
        else Prepare(uri, mine);
    }

    private static string Folder => Path.Combine(Platform.PersistentDataPath, "video");

    private void Prepare(string path, int mine)
    {
        var runtime = Runtime.Current;
        Task.Run(async () =>
        {
            try
            {
                var probed = VideoTools.Probe(path);
                // A file cut off before the still frame's time still shows its beginning, so it can be
                // opened and tell what is wrong; a video without any picture cannot be played at all.
                var still = await VideoTools.StillFrameAsync(path, probed, StillFrameTime, StillFrameTimeout).ConfigureAwait(false)
                    ?? await VideoTools.StillFrameAsync(path, probed, 0, StillFrameTimeout).ConfigureAwait(false)
                    ?? throw new VideoException(VideoFault.Unreadable, $"No picture of '{path}' could be decoded.");
                runtime.Post(() => Prepared(path, probed, still, mine));
            }
            catch (Exception e)
            {
                var fault = e is VideoException v ? v.Fault : VideoFault.Unreadable;
                runtime.Post(() =>
                {
                    if (mine == load) Failed(fault);
                });
            }
        });
    }

    private void Prepared(string path, VideoInfo probed, Texture? still, int mine)
    {
        if (mine != load)
        {
            // Nobody asked for this picture any more.
            still?.Dispose();
            return;
        }
        file = path;
        info = probed;
        var callback = ready;
        ready = null;
        callback?.Invoke(still);
        if (playWhenPrepared) StartPlayback();
    }

    private void Failed(VideoFault fault)
    {
        Fault = fault;
        view?.ShowFault(fault);
        StopPlayback();
        var callback = ready;
        ready = null;
        callback?.Invoke(null);
        finished?.Invoke();
    }

    /// <summary>Puts the player under <paramref name="root"/> and plays from the beginning.</summary>
    public void Play(GameObject? root, Action? started, Action? finished)
    {
        if (player == null || root == null) return;
        player.Transform.SetParent(root.Transform, worldPositionStays: false);
        player.SetActive(true);
        this.started = started;
        this.finished = finished;
        if (Fault != null) return;
        StopPlayback();
        if (info == null) playWhenPrepared = true;
        else StartPlayback();
    }

    private void StartPlayback()
    {
        playWhenPrepared = false;
        try
        {
            playback = new VideoPlayback(file!, info!, Runtime.Current.Host.Audio);
        }
        catch (VideoException e)
        {
            Failed(e.Fault);
            return;
        }
        var mine = load;
        playback.Started = () => { if (mine == load) started?.Invoke(); };
        playback.Finished = () => { if (mine == load) finished?.Invoke(); };
        playback.Failed = f => { if (mine == load) Failed(f); };
        if (view?.display != null) view.display.Sprite = Sprite.From(playback.Frame);
        playback.Play();
    }

    /// <summary>Ends the playback: the decoders stop; a later <see cref="Play"/> starts at the beginning.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        StopPlayback();
    }

    private void StopPlayback()
    {
        if (view?.display != null) view.display.Sprite = null;
        playback?.Dispose();
        playback = null;
    }

    /// <summary>Closes the player, forgets the callbacks and frees what the video held.</summary>
    public void Unload()
    {
        load++;
        Stop();
        if (player != null) GameObject.Destroy(player);
        player = null;
        view = null;
        info = null;
        file = null;
        Fault = null;
        ready = null;
        started = finished = null;
        if (downloaded != null)
        {
            try { File.Delete(downloaded); }
            catch (IOException) { }
            downloaded = null;
        }
        Platform.UnloadUnusedAssets();
    }

    internal void TogglePause()
    {
        if (playback == null) return;
        if (playback.IsPlaying) playback.Pause();
        else playback.Play();
    }

    /// <summary>Goes to a point of the video given as a fraction of its length.</summary>
    internal void SeekTo(float fraction)
    {
        if (playback == null) return;
        playback.Seek(Math.Clamp(fraction, 0f, 1f) * playback.Duration);
    }

    protected override void OnUpdate()
    {
        if (playback == null) return;
        // A page change hides the player with its page; nothing plays on unseen.
        if (player is not { ActiveInHierarchy: true })
        {
            StopPlayback();
            return;
        }
        playback.Update(Time.DeltaTime);
        if (playback != null) view?.Refresh(playback.IsPlaying, playback.PicturePosition, playback.Duration);
    }
}
