using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>One fetch of the vault: the items the server has granted to the user, in one request.</summary>
internal sealed class SyncPurchaseBenefitsTask(GameDataManager? data, CanvasGroup? frozen, Action<bool>? callback) : PhasedTask(frozen, callback)
{
    public const int Items = 0;

    protected override void Reset() => phase = Items;

    protected override bool Step()
    {
        if (phase != Items) return false;
        phase = Waiting;
        new WebAPI().UserPurchaseBenefits(result =>
        {
            if (result == null)
            {
                phase = Failed;
                return;
            }
            // A reply without the list is an empty vault, not one left from the visit before.
            data?.SetVaultData(result.user_purchase_benefits ?? []);
            phase = Succeeded;
        });
        return true;
    }
}
