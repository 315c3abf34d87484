using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp.NaviMode;

/// <summary>
/// The step's picture, narration and text in window B with 前へ and 次へ. The picture and the
/// narration may come after the text; one that comes after the visitor has moved on is dropped.
/// </summary>
public sealed class NodeView : NodeListener, NodeBehaviour
{
    public string image = "";
    public string audio = "";
    public string text = "";

    // Counts this view's showings: an answer for an earlier one finds a different number.
    private int showing;

    public void Load()
    {
        var mine = ++showing;
        if (!string.IsNullOrEmpty(image))
            AssetLoader.Load<Sprite>(NaviModeControl.AssetPath(image), picture =>
            {
                if (picture != null && Still(mine)) NaviModeControl.ShowImage(picture);
            });
        if (!string.IsNullOrEmpty(audio))
            AssetLoader.Load<AudioClip>(NaviModeControl.AssetPath(audio), clip =>
            {
                if (clip != null && Still(mine)) AudioPlayer.PlayVOICE(clip);
            });
        if (string.IsNullOrEmpty(text)) return;
        var hasPrev = Node.Current?.Prev != null;
        NaviModeControl.ShowText(text, OnPositive, hasPrev ? () => Complete(false) : null);
    }

    /// <summary>
    /// Starts the loads of the picture and the narration while the camera is still moving, so they
    /// are there when it arrives; <see cref="Load"/> then finds them done. Loads <paramref name="ahead"/>
    /// of the tour (in free mode) keep the busy overlay away.
    /// </summary>
    public void Prefetch(bool ahead = false)
    {
        if (!string.IsNullOrEmpty(image)) Fetch<Sprite>(NaviModeControl.AssetPath(image), ahead);
        if (!string.IsNullOrEmpty(audio)) Fetch<AudioClip>(NaviModeControl.AssetPath(audio), ahead);
    }

    private static void Fetch<T>(string address, bool ahead) where T : class
    {
        if (ahead) AssetLoader.LoadAhead<T>(address, null);
        else AssetLoader.Load<T>(address, null);
    }

    public void Unload() => showing++;

    public void OnFrame() { }

    // At the last step 次へ ends the tour in free mode.
    private void OnPositive()
    {
        if (Node.Current?.Next == null) InGame.ChangeMode(InGame.Mode.Free);
        else Complete(true);
    }

    private bool Still(int mine) => mine == showing && Node.Current?.View == this;
}
