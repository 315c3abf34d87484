namespace Kagemi.Engine;

/// <summary>
/// Plays one video file: ffmpeg decodes the pictures (raw RGBA through a pipe) and the sound (16-bit
/// PCM through a second process) from the playing position; the sound goes to the host's audio
/// device and its clock decides which picture is due, so picture and sound stay together. Pictures
/// that come too late are skipped. Stepped once per frame by its owner on the UI thread.
/// </summary>
public sealed class VideoPlayback : IDisposable
{
    /// <summary>The rate and channels the sound is decoded to, whatever the file holds.</summary>
    public const int SampleRate = 48000, Channels = 2;

    private const int AudioPieceFrames = 4096;
    /// <summary>Decoded pictures that may wait for their time: enough to ride out a slow frame, few at 8 MB each.</summary>
    internal const int PictureBuffers = 4;
    /// <summary>How much decoded sound may wait in the device; more only delays a seek.</summary>
    private const double AudioAhead = 0.5;

    private static readonly Action Wake = () => { };
    // Never disposed: the decoders' reading threads may still set it while the player closes.
    private readonly ManualResetEventSlim arrivedSignal = new();

    private readonly string file;
    private readonly string ffmpeg;
    private readonly IAudioDevice? device;
    private readonly Runtime? runtime;
    private DecoderPipe? video, audio;
    private IAudioStream? stream;
    private double start;
    private double wall;
    private bool audioDone;
    private bool prebuffering;
    private long framesSinceStart;
    private double lastShownPts = -1;
    private bool startedOnce;
    private bool disposed;

    /// <param name="device">The device for the sound; none plays the pictures alone on the frame clock.</param>
    /// <exception cref="VideoException">ffmpeg is missing.</exception>
    public VideoPlayback(string file, VideoInfo info, IAudioDevice? device)
    {
        this.file = file;
        Info = info;
        this.device = info.HasAudio ? device : null;
        runtime = Runtime.CurrentOrNull;
        ffmpeg = VideoTools.Require(VideoTools.Ffmpeg, "ffmpeg");
        Frame = new Texture(info.Width, info.Height) { Name = Path.GetFileNameWithoutExtension(file) };
    }

    public VideoInfo Info { get; }

    /// <summary>The picture on show; its pixels change in place as the video plays.</summary>
    public Texture Frame { get; }

    public bool IsPlaying { get; private set; }
    public bool Ended { get; private set; }
    public VideoFault? Fault { get; private set; }

    /// <summary>The playing position in seconds: the sound's clock while there is sound.</summary>
    public double Position => Math.Clamp(Clock, 0, Info.Duration);

    public double Duration => Info.Duration;

    /// <summary>
    /// The time of the picture on show (the end once played through). What the controls show follows
    /// it rather than the sound's clock, so the screen changes only when the picture does and is not
    /// drawn again at every frame of the window in between.
    /// </summary>
    public double PicturePosition => Ended ? Info.Duration : Math.Clamp(lastShownPts >= 0 ? lastShownPts : start, 0, Info.Duration);

    /// <summary>Pictures shown and skipped since playback began.</summary>
    public int FramesShown { get; private set; }
    public int FramesDropped { get; private set; }

    /// <summary>The largest gap, in seconds, between a shown picture's time and the clock when it was shown.</summary>
    public double MaxDrift { get; private set; }

    /// <summary>Decoded pictures waiting for their time.</summary>
    internal int QueuedPictures => video?.Count ?? 0;

    /// <summary>Process ids of the decoders now running for this video.</summary>
    public IReadOnlyList<int> DecoderIds => new[] { video, audio }.Where(p => p != null).Select(p => p!.Id).ToList();

    /// <summary>
    /// The decoders have not yet given what the next frame may need: the next picture (the first one
    /// after a start even while paused) and sound for the device. On the machine's own clock the
    /// player skips pictures that come late; a host on a fixed clock waits for this to clear before
    /// each frame (<see cref="WaitForDecoders"/>), so what it sees does not depend on how busy the
    /// machine is.
    /// </summary>
    public bool Behind =>
        !disposed && Fault == null && !Ended && video != null && (IsPlaying || lastShownPts < 0)
        && (video is { Ended: false, Count: 0 }
            || (stream != null && !audioDone && audio is { Ended: false, Count: 0 } && stream.QueuedFrames == 0));

    /// <summary>Blocks while the player is <see cref="Behind"/>, for at most <paramref name="timeout"/>; false when it still is.</summary>
    public bool WaitForDecoders(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            // Cleared before the look, so a piece that arrives between the look and the wait still wakes it.
            arrivedSignal.Reset();
            if (!Behind) return true;
            var left = deadline - Environment.TickCount64;
            if (left <= 0) return false;
            arrivedSignal.Wait(TimeSpan.FromMilliseconds(left));
        }
    }

    public Action? Started;
    public Action? Finished;
    public Action<VideoFault>? Failed;

    private double FrameTime => 1.0 / Math.Max(1, Info.FrameRate);
    private double NextPts => start + framesSinceStart * FrameTime;
    private double Clock => stream != null && !audioDone ? start + stream.PlayedSeconds : start + wall;

    /// <summary>Plays from the position; after the end, from the beginning.</summary>
    public void Play()
    {
        if (disposed || Fault != null) return;
        if (Ended) Seek(0);
        if (video == null) StartDecoders(start);
        IsPlaying = true;
        if (stream != null && !prebuffering) stream.Paused = false;
    }

    public void Pause()
    {
        IsPlaying = false;
        if (stream != null) stream.Paused = true;
    }

    /// <summary>Goes to <paramref name="seconds"/>; the decoders start again there, playing or paused as before.</summary>
    public void Seek(double seconds)
    {
        if (disposed || Fault != null) return;
        StopDecoders();
        Ended = false;
        start = Math.Clamp(seconds, 0, Math.Max(0, Info.Duration - FrameTime));
        StartDecoders(start);
        if (stream != null) stream.Paused = true;
    }

    private void StartDecoders(double at)
    {
        var seek = VideoTools.Seconds(at);
        try
        {
            video = new DecoderPipe(ffmpeg, ["-nostdin", "-v", "error", "-ss", seek, "-i", file, "-map", "0:v:0", "-an", "-sn",
                "-fps_mode", "cfr", "-r", Info.FrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"], Info.Width * Info.Height * 4, PictureBuffers, partialLast: false, Arrived);
            if (device != null)
            {
                audio = new DecoderPipe(ffmpeg, ["-nostdin", "-v", "error", "-ss", seek, "-i", file, "-map", "0:a:0", "-vn", "-sn",
                    "-ac", Channels.ToString(), "-ar", SampleRate.ToString(), "-f", "s16le", "pipe:1"],
                    AudioPieceFrames * Channels * 2, 48, partialLast: true, Arrived);
                stream ??= device.OpenStream(SampleRate, Channels);
                stream.Flush();
                stream.Paused = true;
            }
        }
        catch (VideoException e)
        {
            Fail(e.Fault);
            return;
        }
        wall = 0;
        audioDone = false;
        framesSinceStart = 0;
        lastShownPts = -1;
        prebuffering = true;
    }

    // Wakes a host that waits between frames for the decoders.
    private void Arrived()
    {
        arrivedSignal.Set();
        runtime?.Post(Wake);
    }

    private void StopDecoders()
    {
        video?.Dispose();
        audio?.Dispose();
        video = audio = null;
        stream?.Flush();
    }

    /// <summary>Once per frame: feeds the sound, shows the picture that is due, notices the end and failures.</summary>
    public void Update(float deltaTime)
    {
        if (disposed || Fault != null || video == null) return;
        FeedAudio();
        if (prebuffering)
        {
            // The sound starts with the first picture, so both begin at the same moment.
            var soundReady = stream == null || stream.QueuedFrames > 0 || audio is not { Ended: false };
            if (video.Count == 0 || !soundReady)
            {
                CheckEnd();
                return;
            }
            prebuffering = false;
            if (stream != null && IsPlaying) stream.Paused = false;
        }
        if (!IsPlaying && lastShownPts >= 0) return;

        if (stream != null && !audioDone && audio is not { Ended: false } && stream.QueuedFrames == 0)
        {
            // The sound ended before the pictures: they go on by the frame clock from here.
            wall = Clock - start;
            audioDone = true;
        }
        if (IsPlaying && (stream == null || audioDone))
        {
            wall += deltaTime;
            // Without sound the clock waits at a picture that the decoder has not given yet.
            if (video.Count == 0 && !video.Ended) wall = Math.Min(wall, NextPts - start);
        }

        ShowDue();
        CheckEnd();
    }

    private void FeedAudio()
    {
        if (stream == null || audio == null) return;
        while (stream.QueuedFrames < AudioAhead * SampleRate && audio.TryTake(out var piece))
        {
            stream.Write(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(piece.Data.AsSpan(0, piece.Length)));
            audio.Return(piece.Data);
        }
    }

    private void ShowDue()
    {
        var clock = Clock;
        (byte[] Data, int Length)? due = null;
        var duePts = 0.0;
        // The first picture after a start shows at once; later ones when the clock reaches them.
        while (video!.TryPeek(out var piece) && (lastShownPts < 0 && due == null || NextPts <= clock))
        {
            video.TryTake(out piece);
            if (due is { } skipped)
            {
                FramesDropped++;
                video.Return(skipped.Data);
            }
            due = piece;
            duePts = NextPts;
            framesSinceStart++;
        }
        if (due is not { } shown) return;
        // The decoder's buffer becomes the picture and the picture's old one goes back to the decoder:
        // a 1080 × 1920 picture is 8 MB, too much to copy on the UI thread for every frame.
        video.Return(Frame.ExchangePixels(shown.Data));
        FramesShown++;
        lastShownPts = duePts;
        if (IsPlaying) MaxDrift = Math.Max(MaxDrift, Math.Abs(clock - duePts));
        if (!startedOnce && IsPlaying)
        {
            startedOnce = true;
            Started?.Invoke();
        }
    }

    private void CheckEnd()
    {
        if (!video!.Ended || video.Count > 0) return;
        var soundLeft = stream != null && !audioDone && (audio is { Count: > 0 } || stream.QueuedFrames > 0);
        if (soundLeft) return;
        var broken = video.ExitCode is not (0 or null) || video.Errors.Length > 0
            || (audio != null && (audio.ExitCode is not (0 or null) || audio.Errors.Length > 0))
            // Pictures that stop well before the length the file declares: the rest is missing.
            || (lastShownPts >= 0 ? lastShownPts : start) + FrameTime < Info.Duration - 0.25;
        if (lastShownPts < 0 && !broken) broken = true;
        if (broken)
        {
            Fail(VideoFault.Interrupted);
            return;
        }
        if (Clock < lastShownPts + FrameTime && IsPlaying && stream == null) return;
        Ended = true;
        IsPlaying = false;
        StopDecoders();
        start = Info.Duration;
        wall = 0;
        audioDone = true;
        Finished?.Invoke();
    }

    private void Fail(VideoFault fault)
    {
        Fault = fault;
        IsPlaying = false;
        StopDecoders();
        Failed?.Invoke(fault);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        IsPlaying = false;
        StopDecoders();
        stream?.Dispose();
        stream = null;
        Frame.Dispose();
        Started = Finished = null;
        Failed = null;
    }
}
