namespace KagemiApp.Audio;

/// <summary>Volume and mute of one sound layer, kept with the user's choices.</summary>
public sealed class AudioLayer
{
    [Persisted] private bool mute;
    [Persisted] private float volume = 1f;

    public bool Mute => mute;

    /// <summary>The volume to play at: 0 while muted.</summary>
    public float Volume => mute ? 0f : volume;

    /// <summary>The stored volume whatever the mute switch says; what the settings slider shows.</summary>
    public float VolumeValue => volume;

    /// <summary>Stores the switch; a sound that is already playing keeps its volume.</summary>
    public void SetMute(bool mute) => this.mute = mute;

    /// <summary>Stores the volume; a sound that is already playing keeps its volume.</summary>
    public void SetVolume(float volume) => this.volume = volume;
}
