namespace Kagemi.Engine;

/// <summary>A player of one clip at a time on the host's audio device.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>0 is the most important, 256 the least; a busy device drops the least important first.</summary>
    public int Priority = 128;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Device?.SetVolume(this, volume);
        }
    }

    private static IAudioDevice? Device => Runtime.CurrentOrNull?.Host.Audio;

    public bool IsPlaying => Device?.IsPlaying(this) ?? false;

    public void Play()
    {
        if (Clip == null) return;
        Device?.Play(this);
    }

    public void Stop() => Device?.Stop(this);

    protected override void OnDisabled() => Stop();
}
