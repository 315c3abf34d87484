using Kagemi.Engine;
using LayerId = KagemiApp.Audio.Layer;

namespace KagemiApp.Audio;

public partial class AudioManager : Component
{
    /// <summary>Volume and mute of each layer that has a player, indexed by <see cref="LayerId"/>.</summary>
    public sealed class Settings
    {
        [Persisted] private AudioLayer[] config = { new(), new(), new() };

        /// <summary>The per-layer records, in layer order BGM, VOICE, SE.</summary>
        public AudioLayer[] Layer => config;

        public AudioLayer BGM => config[(int)LayerId.BGM];
        public AudioLayer VOICE => config[(int)LayerId.VOICE];
        public AudioLayer SE => config[(int)LayerId.SE];

        public void SetMute(Layer layer, bool mute) => config[(int)layer].SetMute(mute);
        public void SetVolume(Layer layer, float volume) => config[(int)layer].SetVolume(volume);
    }
}
