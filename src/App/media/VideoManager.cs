using Kagemi.Engine;

namespace KagemiApp.Video;

/// <summary>Owner of the app's one video player; the player itself comes with the vault's videos.</summary>
public sealed class VideoManager : Component
{
    private static VideoManager? instance;

    public static VideoManager? Instance => instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
