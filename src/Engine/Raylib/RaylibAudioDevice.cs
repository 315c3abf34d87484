using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// Sound through raylib when the machine has an output device; otherwise a silent device that
/// still keeps time (clips "play" for their length), so the app behaves the same without sound.
/// Each player gets its own voice (an alias of the clip's sound), so two players can play one clip at once.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public bool Looping;
    }

    private readonly RecordingAudioDevice? silent;
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioClip> uploaded = new();
    private readonly List<RaylibAudioStream> streams = new();
    private bool disposed;

    public RaylibAudioDevice()
    {
        NativeNoise.Quiet();
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) silent = new RecordingAudioDevice();
    }

    public bool IsAvailable { get; }

    /// <summary>What the silent stand-in was asked to play; empty when real sound is used.</summary>
    public IReadOnlyList<PlayedSound> SilentlyPlayed => silent?.Played ?? (IReadOnlyList<PlayedSound>)[];

    /// <summary>The silent stand-in's streams; empty when real sound is used.</summary>
    public IReadOnlyList<SilentAudioStream> SilentStreams => silent?.Streams ?? (IReadOnlyList<SilentAudioStream>)[];

    public IAudioStream OpenStream(int sampleRate, int channels)
    {
        if (silent != null || disposed) return silent?.OpenStream(sampleRate, channels) ?? new SilentAudioStream(sampleRate, channels);
        var stream = new RaylibAudioStream(sampleRate, channels);
        streams.Add(stream);
        return stream;
    }

    public void Play(AudioSource source)
    {
        if (disposed || source.Clip == null) return;
        if (silent != null) { silent.Play(source); return; }
        var voice = VoiceFor(source, source.Clip);
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        Raylib.PlaySound(voice.Sound);
        voice.Looping = source.Loop;
    }

    public void Stop(AudioSource source)
    {
        if (disposed) return;
        if (silent != null) { silent.Stop(source); return; }
        if (!voices.TryGetValue(source, out var voice)) return;
        voice.Looping = false;
        Raylib.StopSound(voice.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (disposed) return;
        if (silent != null) { silent.SetVolume(source, volume); return; }
        if (voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.Sound, volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (disposed) return false;
        if (silent != null) return silent.IsPlaying(source);
        return voices.TryGetValue(source, out var voice) && (voice.Looping || Raylib.IsSoundPlaying(voice.Sound));
    }

    private const float LoopCheckSeconds = 0.05f;

    public void Update()
    {
        if (disposed) return;
        if (silent != null) { silent.Update(); return; }
        streams.RemoveAll(s => s.IsDisposed);
        foreach (var stream in streams) stream.Pump();
        foreach (var (source, voice) in voices.ToArray())
        {
            if (source.IsDestroyed)
            {
                Raylib.StopSound(voice.Sound);
                Raylib.UnloadSoundAlias(voice.Sound);
                voices.Remove(source);
                continue;
            }
            // raylib sounds do not loop by themselves: start a looping one again when it ran out,
            // which needs a look now and then also while the screen stands still.
            if (!voice.Looping) continue;
            if (!Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
            Runtime.CurrentOrNull?.RequestFrameIn(LoopCheckSeconds);
        }
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip) return voice;
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            voices.Remove(source);
        }
        voice = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(SoundOf(clip)) };
        voices[source] = voice;
        return voice;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.DeviceHandle is Sound ready) return ready;
        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // raylib counts frames here (one sample per channel), whatever the field is called.
                SampleCount = (uint)(clip.Samples.Length / Math.Max(1, clip.Channels)),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The sound gets its own copy of the samples in the device's format.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.DeviceHandle = sound;
        uploaded.Add(clip);
        return sound;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (silent != null) return;
        foreach (var stream in streams) stream.Dispose();
        streams.Clear();
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voices.Clear();
        foreach (var clip in uploaded)
        {
            if (clip.DeviceHandle is Sound s) Raylib.UnloadSound(s);
            clip.DeviceHandle = null;
        }
        uploaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
