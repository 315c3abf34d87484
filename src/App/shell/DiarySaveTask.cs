/*
 * Saves a note as a chain of server requests, one at a time: Step starts the request for the
 * current phase, and its callback chooses the next phase or Failed. The photo slots are shared
 * with the editor through diary.album, so a delete_file flag cleared here stays cleared when a
 * later request fails.
 */
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// One save of the note editor: the photos marked for deletion (slot 1, then 2), the edit with any
/// newly picked photos, then the saved note fetched back and the completion message read.
/// </summary>
internal sealed class DiarySaveTask(CanvasDiary diary, AppManager app, int id, Action<bool>? callback) : PhasedTask(diary.Group, callback)
{
    public const int DeletePhoto = 0;
    public const int Edit = 1;
    public const int FetchBack = 2;

    private readonly WebAPI api = new();
    private int index;

    /// <summary>
    /// Begins again at slot 0; a photo already deleted is passed over because its delete_file is
    /// now false.
    /// </summary>
    protected override void Reset()
    {
        phase = DeletePhoto;
        index = 0;
    }

    protected override bool Step()
    {
        var album = diary.album;
        switch (phase)
        {
            case DeletePhoto:
                if (!album[index].delete_file)
                {
                    NextSlot();
                    return true;
                }
                // Set before the request, so that a callback running at once is not overwritten by
                // Waiting.
                phase = Waiting;
                var slot = index;
                // Slots count from 0 but the request counts from 1: slot 1 asks for photo 2.
                api.AppreciationImageDelete(id, slot + 1, done =>
                {
                    if (!done)
                    {
                        phase = Failed;
                        return;
                    }
                    // Gone on the server: a save tried again after a later failure does not ask twice.
                    album[slot].delete_file = false;
                    // The local note loses the address now, since a failed edit would end the save
                    // before FetchBack refreshes it.
                    if (AppManager.GameDataManager?.FindNote(id) is { } stored)
                    {
                        if (slot == 0) stored.image1_url = "";
                        else stored.image2_url = "";
                    }
                    NextSlot();
                });
                return true;
            case Edit:
                phase = Waiting;
                api.AppreciationNoteEdit(id, diary.input_title?.Value ?? "", diary.input_body?.Value ?? "",
                    album[0].save_file, album[0].image_data, album[1].save_file, album[1].image_data,
                    done => phase = done ? FetchBack : Failed);
                return true;
            case FetchBack:
                phase = Waiting;
                api.UserAppreciationNotesWithDetail(id, reply =>
                {
                    if (reply == null)
                    {
                        phase = Failed;
                        return;
                    }
                    CanvasNote.Store(reply);
                    // The phase stays Waiting until the dialog's callback runs, with the reply
                    // already stored.
                    app.OpenDialog(null, i18n.NoteSaveComplete, diary.Group, null, null, () => phase = Succeeded);
                });
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Slot 0 leads to DeletePhoto for slot 1, and slot 1 leads to Edit; setting the phase also
    /// ends a deletion's Waiting.
    /// </summary>
    private void NextSlot()
    {
        if (index < 1)
        {
            index++;
            phase = DeletePhoto;
        }
        else phase = Edit;
    }
}
