using System.Diagnostics;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// A raylib stream of two buffers, refilled by the device once per frame from what was written.
/// A buffer that runs short is filled up with silence, which the clock does not count.
/// </summary>
internal sealed unsafe class RaylibAudioStream : IAudioStream
{
    /// <summary>Frames per buffer: short enough for a fine clock, long enough to outlast a slow frame.</summary>
    internal const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly Queue<short> queue = new();
    private readonly Queue<int> pending = new();
    private readonly short[] chunk;
    private readonly Stopwatch sincePlayed = new();
    private long heard;
    private bool paused;
    private float volume = 1f;

    public RaylibAudioStream(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
        chunk = new short[BufferFrames * channels];
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        Raylib.PlayAudioStream(stream);
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long WrittenFrames { get; private set; }
    public bool IsDisposed { get; private set; }

    public int QueuedFrames => queue.Count / Channels + pending.Sum();

    public double PlayedSeconds
    {
        get
        {
            // Between refills the buffer being heard moves on with the wall clock, up to its real content.
            var within = pending.Count > 0 && !paused ? Math.Min(pending.Peek(), (long)(sincePlayed.Elapsed.TotalSeconds * SampleRate)) : 0;
            return (heard + within) / (double)SampleRate;
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value || IsDisposed) return;
            paused = value;
            if (paused)
            {
                Raylib.PauseAudioStream(stream);
                sincePlayed.Stop();
            }
            else
            {
                Raylib.ResumeAudioStream(stream);
                sincePlayed.Start();
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (!IsDisposed) Raylib.SetAudioStreamVolume(stream, volume);
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (IsDisposed) return;
        var whole = samples.Length - samples.Length % Channels;
        foreach (var s in samples[..whole]) queue.Enqueue(s);
        WrittenFrames += whole / Channels;
    }

    public void Flush()
    {
        queue.Clear();
        pending.Clear();
        heard = 0;
        if (IsDisposed) return;
        // Stopping empties both buffers; playing again asks for fresh ones.
        Raylib.StopAudioStream(stream);
        Raylib.PlayAudioStream(stream);
        if (paused) Raylib.PauseAudioStream(stream);
        sincePlayed.Reset();
    }

    /// <summary>Refills every buffer the device has finished with; once per frame.</summary>
    public void Pump()
    {
        if (IsDisposed || paused) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            if (pending.Count == 2) heard += pending.Dequeue();
            var real = Math.Min(BufferFrames, queue.Count / Channels);
            for (var i = 0; i < real * Channels; i++) chunk[i] = queue.Dequeue();
            Array.Clear(chunk, real * Channels, chunk.Length - real * Channels);
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            pending.Enqueue(real);
            sincePlayed.Restart();
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
