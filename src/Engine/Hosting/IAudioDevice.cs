namespace Kagemi.Engine;

/// <summary>Plays clips for audio sources. A machine without sound gets a device that plays nothing.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
    /// <summary>Called once per frame (streams are fed here).</summary>
    void Update();

    /// <summary>A stream to write sound into as it plays; a device without output keeps its time silently.</summary>
    IAudioStream OpenStream(int sampleRate, int channels) => new SilentAudioStream(sampleRate, channels);
}
