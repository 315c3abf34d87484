namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the note editor: enables the save button.
    private void UpdateDiaryInputField() { }

    // Filled by the note editor with the gallery picker (largest side CanvasNote.MAX_TEXTURE_SIZE, JPEG bytes);
    // when a photo arrives it plays OK and calls OnDiaryAlbumAddImage with this slot's index.
    private void OpenDiaryAlbumPicker(DiaryAlbum album, int index) { }

    // Filled by the note editor: empties a photo slot.
    private void OnDiaryAlbumDeleteImage(DiaryAlbum album) { }

    // Filled by the note editor: sends a new note or the edit.
    private void OnDiarySave() { }

    // Filled by the note editor: asks before throwing away changes, then closes.
    private void OnDiaryCancel() { }
}
