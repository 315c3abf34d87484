namespace KagemiApp.Tests.Viewer;

/// <summary>A mode object that only writes down which of its calls came, in order, with its mode.</summary>
internal sealed class RecordingMode(InGame.Mode mode, List<string> calls) : InGameBehaviour
{
    public void Load() => calls.Add($"{mode}.Load");
    public void Unload() => calls.Add($"{mode}.Unload");
    public void OnFrame() => calls.Add($"{mode}.OnFrame");
    public void OnLateFrame() => calls.Add($"{mode}.OnLateFrame");
    public void OnTutorial(bool open) => calls.Add($"{mode}.OnTutorial({open})");
    public void OnWindow(bool open) => calls.Add($"{mode}.OnWindow({open})");
}
