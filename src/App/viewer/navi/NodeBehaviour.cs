namespace KagemiApp.NaviMode;

/// <summary>One part of a tour step: loaded when the step runs, stepped every frame while it is current, unloaded when another starts.</summary>
public interface NodeBehaviour
{
    void Load();
    void Unload();

    /// <summary>One step per frame.</summary>
    void OnFrame();
}
