/*
 * Fills the sword catalog through a coroutine that works as a state machine. Each requesting phase
 * sends one request and parks the loop at 255; the reply's handler then sets the next phase, so
 * requests run one after another. The first reply sets the catalog in gameDataManager, and later
 * replies write into its entries. A failed reply ends the sync with false, and what was stored
 * until then stays.
 */
using KagemiApp.Networking;

namespace KagemiApp;

// The catalog sync the note list needs for its order numbers and names, until the catalog page brings its own.
public sealed partial class AppManager
{
    /// <summary>The sword list, each sword's details one at a time, then the user's sword records; n swords cost n + 2 requests.</summary>
    public System.Collections.IEnumerator SyncMasterDataAsync(Action<bool>? callback)
    {
        // 0 asks for the list, 1 for one sword's details, 3 for the user's records; 255 waits, 153
        // is success, and -1 lands in default as failure.
        var phase = 0;
        var index = 0;
        var loop = true;
        var success = false;
        Indicator.Start();
        CanvasGroupInteractable(canvas_home, false);
        var api = new WebAPI();
        while (loop)
        {
            switch (phase)
            {
                case 0:
                    phase = 255;
                    api.MasterSwords(swords =>
                    {
                        // An empty list fails like a missing one, so phase 1 can rely on
                        // catalog[0].
                        if (swords is not { Length: > 0 })
                        {
                            phase = -1;
                            return;
                        }
                        gameDataManager?.SetMasterData(swords.Select(s => new MasterSwordWithDetail(s)).ToArray());
                        phase = 1;
                    });
                    break;
                case 1:
                    phase = 255;
                    var catalog = gameDataManager!.MasterData!;
                    api.MasterSwordsWithDetail(catalog[index].id, reply =>
                    {
                        if (reply == null)
                        {
                            phase = -1;
                            return;
                        }
                        if (gameDataManager.Find(reply.id) is { } stored) reply.CopyTo(stored);
                        // With three swords, index goes 0, 1, 2, and the third reply moves on to
                        // phase 3.
                        if (index < catalog.Length - 1)
                        {
                            index++;
                            phase = 1;
                        }
                        else
                        {
                            index = 0;
                            phase = 3;
                        }
                    });
                    break;
                case 3:
                    phase = 255;
                    api.UserSwords(records =>
                    {
                        // Only null fails here; a user without records still completes the sync.
                        if (records == null)
                        {
                            phase = -1;
                            return;
                        }
                        foreach (var r in records)
                            if (gameDataManager?.Find(r.master_sword_id) is { } sword) sword.user_sword_id = r.id;
                        phase = 153;
                    });
                    break;
                case 255:
                    break;
                case 153:
                    loop = false;
                    success = true;
                    break;
                default:
                    loop = false;
                    break;
            }
            yield return null;
        }
        // Success and failure both pass here, so home takes input again before the callback runs.
        Indicator.Stop();
        CanvasGroupInteractable(canvas_home, true);
        callback?.Invoke(success);
    }
}
