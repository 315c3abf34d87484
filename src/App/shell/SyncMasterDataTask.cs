using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// One fetch of the sword master data: the list, then each sword's details one request at a time in
/// list order, then the user's own swords. The list replaces the catalog as soon as it arrives;
/// replies only move <see cref="PhasedTask.phase"/> and <see cref="index"/>.
/// </summary>
internal sealed class SyncMasterDataTask(GameDataManager data, CanvasGroup? page, Action<bool> callback) : PhasedTask(page, callback)
{
    public const int SwordList = 0;
    public const int Details = 1;
    public const int UserSwords = 3;

    private int index;

    protected override void Reset()
    {
        phase = SwordList;
        index = 0;
    }

    protected override bool Step()
    {
        switch (phase)
        {
            case SwordList:
                phase = Waiting;
                new WebAPI().MasterSwords(list =>
                {
                    // An empty catalog has nothing to show, so it ends the sync like a failed call, without a message.
                    if (list == null || list.Length == 0)
                    {
                        phase = Failed;
                        return;
                    }
                    data.SetMasterData(list.Select(s => new MasterSwordWithDetail(s)).ToArray());
                    phase = Details;
                });
                return true;
            case Details:
                var sword = data.MasterData![index];
                phase = Waiting;
                new WebAPI().MasterSwordsWithDetail(sword.id, detail =>
                {
                    if (detail == null)
                    {
                        phase = Failed;
                        return;
                    }
                    if (data.Find(detail.id) is { } stored) detail.CopyTo(stored);
                    if (index < data.MasterData!.Length - 1)
                    {
                        index++;
                        phase = Details;
                    }
                    else
                    {
                        index = 0;
                        phase = UserSwords;
                    }
                });
                return true;
            case UserSwords:
                phase = Waiting;
                new WebAPI().UserSwords(owned =>
                {
                    if (owned == null)
                    {
                        phase = Failed;
                        return;
                    }
                    foreach (var record in owned)
                        if (data.Find(record.master_sword_id) is { } stored) stored.user_sword_id = record.id;
                    phase = Succeeded;
                });
                return true;
            default:
                return false;
        }
    }
}
