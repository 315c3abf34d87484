namespace Kagemi.Engine;

/// <summary>
/// A stream on a machine without sound: the written samples are "heard" at their rate as the
/// runtime's clock goes on, so playback keeps the same time as with a sound card.
/// </summary>
public sealed class SilentAudioStream : IAudioStream
{
    private long queued;
    private double played;
    private double heardFraction;
    private float lastNow = Time.Now;
    private bool paused;

    public SilentAudioStream(int sampleRate, int channels)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound stream needs a positive rate and channel count.");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long WrittenFrames { get; private set; }
    public bool IsDisposed { get; private set; }
    public float Volume { get; set; } = 1f;

    public int QueuedFrames
    {
        get
        {
            Advance();
            return (int)Math.Min(int.MaxValue, queued);
        }
    }

    public double PlayedSeconds
    {
        get
        {
            Advance();
            return played / SampleRate;
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            Advance();
            paused = value;
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (IsDisposed) return;
        Advance();
        var frames = samples.Length / Channels;
        queued += frames;
        WrittenFrames += frames;
    }

    public void Flush()
    {
        Advance();
        queued = 0;
        played = 0;
        heardFraction = 0;
    }

    /// <summary>Hears what the time since the last look allows, never more than was written.</summary>
    private void Advance()
    {
        var now = Time.Now;
        var elapsed = now - lastNow;
        lastNow = now;
        if (paused || IsDisposed || elapsed <= 0 || queued == 0) return;
        heardFraction += elapsed * SampleRate;
        var whole = (long)heardFraction;
        var heard = Math.Min(whole, queued);
        heardFraction = heard == whole ? heardFraction - whole : 0;
        queued -= heard;
        played += heard;
    }

    public void Dispose() => IsDisposed = true;
}
