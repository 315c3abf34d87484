using Kagemi.Engine;

namespace KagemiApp.Audio;

/// <summary>
/// The app's sounds: one player per layer (music, narration, interface sounds), each playing one
/// sound at a time at the layer's stored volume.
/// </summary>
public partial class AudioManager : Component
{
    private static AudioManager? instance;

    /// <summary>The built-in interface sounds, indexed by <see cref="SYS"/>; assigned in the scene.</summary>
    public AudioClip?[] clips = [];

    private readonly AudioSource[] sourceList = new AudioSource[(int)Layer.Max];

    public static AudioManager? Instance => instance;

    // Read at every play, so that a changed setting applies to the next sound.
    private static Settings? CurrentSettings => AppManager.SaveDataManager?.AuduioSettings;

    /// <summary>Where each interface sound ships in the content folder, for the clips the scene leaves unassigned.</summary>
    internal static readonly string[] DefaultClipPaths = ["Audio/ok", "Audio/cancel", "Audio/title", "Audio/browsing"];

    // Spelled out: SE shares its value with SE0, and an enumeration's name for a shared value is not fixed.
    internal static readonly string[] PlayerNames = [nameof(Layer.BGM), nameof(Layer.VOICE), nameof(Layer.SE)];

    protected override void OnCreated()
    {
        instance = this;
        if (clips.Length < DefaultClipPaths.Length) Array.Resize(ref clips, DefaultClipPaths.Length);
        for (var i = 0; i < DefaultClipPaths.Length; i++)
            clips[i] ??= Resources.Load<AudioClip>(DefaultClipPaths[i]);
        // One child per layer, named after it, so that what plays can be told apart by its player.
        for (var i = 0; i < sourceList.Length; i++)
        {
            var player = GameObject.CreateDetached(PlayerNames[i]);
            player.Transform.SetParent(Transform);
            sourceList[i] = player.AddComponent<AudioSource>();
        }
        // A lower number is a more important sound; the mixer keeps it longest when voices run short.
        sourceList[(int)Layer.BGM].Loop = true;
        sourceList[(int)Layer.BGM].Priority = 0;
        sourceList[(int)Layer.VOICE].Priority = 64;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Play(SYS id, Layer layer)
    {
        var index = (int)id;
        Play(index < clips.Length ? clips[index] : null, layer, VolumeOf(layer));
    }

    public void Play(AudioClip? clip, Layer layer) => Play(clip, layer, VolumeOf(layer));

    /// <summary>Stops the layer's player if it is playing.</summary>
    public void Stop(Layer layer)
    {
        var player = PlayerOf(layer);
        if (player is { IsPlaying: true }) player.Stop();
    }

    /// <summary>Stops the layers from <paramref name="min"/> up to <paramref name="max"/> − 1.</summary>
    public void Stop(int min, int max)
    {
        for (var layer = min; layer < max; layer++) Stop((Layer)layer);
    }

    // A new sound on a layer cuts off the one before it; no sound leaves the layer silent.
    private void Play(AudioClip? clip, Layer layer, float volume)
    {
        Stop(layer);
        var player = PlayerOf(layer);
        if (clip == null || player == null) return;
        player.Clip = clip;
        player.Volume = volume;
        player.Play();
    }

    private static float VolumeOf(Layer layer)
    {
        var layers = CurrentSettings?.Layer;
        var index = (int)layer;
        return layers != null && index < layers.Length ? layers[index].Volume : 1f;
    }

    private AudioSource? PlayerOf(Layer layer)
    {
        var index = (int)layer;
        return index >= 0 && index < sourceList.Length ? sourceList[index] : null;
    }
}
