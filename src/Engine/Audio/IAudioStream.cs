namespace Kagemi.Engine;

/// <summary>
/// Sound that is written while it plays (a video's track). Its clock counts only the written
/// samples that were heard, so a stall in the writing stalls the clock rather than running ahead.
/// </summary>
public interface IAudioStream : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Frames (one sample per channel) written and not heard yet.</summary>
    int QueuedFrames { get; }

    /// <summary>Seconds of written sound heard since the stream was opened or last flushed.</summary>
    double PlayedSeconds { get; }

    /// <summary>Frames written since the stream was opened (flushes included), for a record of what played.</summary>
    long WrittenFrames { get; }

    bool Paused { get; set; }
    float Volume { get; set; }

    /// <summary>Appends interleaved 16-bit samples; a partial frame at the end is dropped.</summary>
    void Write(ReadOnlySpan<short> samples);

    /// <summary>Drops what is queued and starts the clock at zero again (after a seek).</summary>
    void Flush();
}
