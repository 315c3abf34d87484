namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the note list: sync the catalog, then the notes.
    internal void OnHomeButtonNote() { }

    // Filled by the note list: with fromHome the list, otherwise the editor for a new note over the detail page.
    private void ToNotePage(bool fromHome) { }

    // Filled by the note list: back to home or to the detail page.
    private void OnNoteButtonBack() { }
}
