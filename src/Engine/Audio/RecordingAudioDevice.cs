namespace Kagemi.Engine;

/// <summary>
/// A device without sound output: it records what would play and for how long, so the app runs
/// silently where no sound card exists and tests can see what was played.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, (float Started, float Length, bool Loop)> playing = new();

    public bool IsAvailable => false;
    public List<PlayedSound> Played { get; } = new();

    /// <summary>The streams opened on this device, with what was written into each.</summary>
    public List<SilentAudioStream> Streams { get; } = new();

    public IAudioStream OpenStream(int sampleRate, int channels)
    {
        var stream = new SilentAudioStream(sampleRate, channels);
        Streams.Add(stream);
        return stream;
    }

    public void Play(AudioSource source)
    {
        if (source.Clip == null) return;
        playing[source] = (Time.Now, source.Clip.Length, source.Loop);
        Played.Add(new PlayedSound(source.Clip.Name, source.GameObject.Name, source.Volume, source.Loop, Time.FrameCount));
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public void SetVolume(AudioSource source, float volume) { }

    public bool IsPlaying(AudioSource source) =>
        playing.TryGetValue(source, out var p) && (p.Loop || Time.Now - p.Started < p.Length);

    public void Update()
    {
        foreach (var (s, p) in playing.ToArray())
            if (!p.Loop && Time.Now - p.Started >= p.Length) playing.Remove(s);
    }
}
