namespace KagemiApp;

/// <summary>A mode of the viewing scene: loaded once the sword is shown, stepped every frame, unloaded at a mode change or the end of the viewing.</summary>
public interface InGameBehaviour
{
    void Load();
    void Unload();

    /// <summary>One step per frame.</summary>
    void OnFrame();

    /// <summary>One step after every per-frame update, when the cameras and lights have moved.</summary>
    void OnLateFrame();

    void OnTutorial(bool open);
    void OnWindow(bool open);
}
