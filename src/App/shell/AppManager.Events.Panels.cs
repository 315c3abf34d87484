/*
 * Connects the note editor's fields, photo buttons, save and close to their handlers, keeping the
 * controls in diary. Ending an edit of the title or the body runs the same update, and the date
 * can't be edited.
 */
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    private void BindDiary()
    {
        var page = canvas_diary?.GameObject;
        const string back = "Panel_safearea/Image_back";
        diary.label = Below<Text>(page, back + "/TMP_label");
        diary.input_date = Below<InputField>(page, back + "/InputField_date");
        if (diary.input_date != null) diary.input_date.Interactable = false;
        diary.input_title = BindInputField(page, back + "/InputField_title", CanvasDiary.TITLE_LIMIT, Sound(SYS.OK, UpdateDiaryInputField));
        diary.input_body = BindInputField(page, back + "/InputField_body", CanvasDiary.BODY_LIMIT, Sound(SYS.OK, UpdateDiaryInputField));

        for (var slot = 1; slot <= 2; slot++)
        {
            // Both locals are new in each pass, so each handler keeps its own pair. Capturing slot
            // instead would give both handlers 3, its value after the loop. Slot 2 means album[1],
            // index 1 and Button_image2.
            var album = diary.album[slot - 1];
            var index = slot - 1;
            // The sound waits for the photo: a picker that is cancelled stays silent.
            album.button_image = BindButton(page, $"{back}/Button_image{slot}", () => OpenDiaryAlbumPicker(album, index));
            album.button_delete = BindButton(page, $"{back}/Button_delete{slot}", Sound(SYS.OK, () => OnDiaryAlbumDeleteImage(album)));
        }

        diary.button_save = BindButton(page, back + "/Button_save", Sound(SYS.OK, OnDiarySave));
        BindButton(page, back + "/Button_close", Sound(SYS.Cancel, OnDiaryCancel));
    }
}
