using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    internal void OnHomeButtonNote() => note.OnHomeButtonNote();

    /// <summary>With <paramref name="fromHome"/> the note list; otherwise the editor for a new note on the detail page's sword.</summary>
    public void ToNotePage(bool fromHome) => note.ToNotePage(fromHome);

    public System.Collections.IEnumerator SyncAppreciationNotesDataAsync(Action<bool>? callback) => note.SyncAppreciationNotesDataAsync(callback);

    public void RemoveNoteList() => note.RemoveNoteList();
    public void CreateNoteList() => note.CreateNoteList();

    public static System.Collections.IEnumerator OnViewerAnimationAsync(RectTransform content, GameObject detail, int idx,
        float s, float e, Vector2 goal, float duration, Action? callback) =>
        CanvasNote.OnViewerAnimationAsync(content, detail, idx, s, e, goal, duration, callback);
}
