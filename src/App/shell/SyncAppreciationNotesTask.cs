/*
 * Fills the data manager's note list from the server, then passes each note's detail reply to
 * CanvasNote. Step sends one request and parks phase at Waiting; the reply picks the next phase,
 * which the inherited loop acts on when it next looks. A null reply fails the run but leaves what
 * was already stored.
 */
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// One fetch of the user's notes: the list, then each note's details one request at a time in list
/// order; a list of n notes costs n + 1 requests, an empty one just the list.
/// </summary>
internal sealed class SyncAppreciationNotesTask(GameDataManager? data, int offset, int limit, CanvasGroup? frozen, Action<bool>? callback)
    : PhasedTask(frozen, callback)
{
    public const int NoteList = 0;
    public const int Details = 1;

    private readonly WebAPI api = new();
    private int index;

    protected override void Reset()
    {
        phase = NoteList;
        index = 0;
    }

    protected override bool Step()
    {
        switch (phase)
        {
            case NoteList:
                // Set before the call, so a reply that arrives during it is not overwritten.
                phase = Waiting;
                api.UserAppreciationNotes(offset, limit, notes =>
                {
                    if (notes == null)
                    {
                        phase = Failed;
                        return;
                    }
                    data?.SetNoteData(notes.Where(n => n != null).Select(n => new UserAppreciationNoteWithDetail(n)).ToArray());
                    // Without a data manager, or with only null entries, no details are requested
                    // and the task succeeds.
                    phase = data?.NoteData is { Length: > 0 } ? Details : Succeeded;
                });
                return true;
            case Details:
                phase = Waiting;
                // Non-null here, because Details follows only a non-empty NoteData.
                var notes = data!.NoteData!;
                api.UserAppreciationNotesWithDetail(notes[index].id, reply =>
                {
                    if (reply == null)
                    {
                        phase = Failed;
                        return;
                    }
                    CanvasNote.Store(reply);
                    // With 3 notes, index runs 0, 1, 2; at 2 the test fails and the task ends.
                    if (index < notes.Length - 1)
                    {
                        index++;
                        phase = Details;
                    }
                    else
                    {
                        index = 0;
                        phase = Succeeded;
                    }
                });
                return true;
            default:
                return false;
        }
    }
}
