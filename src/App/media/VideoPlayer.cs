using Kagemi.Engine;

namespace KagemiApp.Video;

/// <summary>The app's way to the one video player; every call goes to <see cref="VideoManager.Instance"/>.</summary>
public static class VideoPlayer
{
    public static void Load(string uri, Action<Texture?>? ready) => VideoManager.Instance?.Load(uri, ready);

    public static void Play(GameObject? root, Action? started, Action? finished) => VideoManager.Instance?.Play(root, started, finished);

    public static void Stop() => VideoManager.Instance?.Stop();

    public static void Unload() => VideoManager.Instance?.Unload();
}
