/*
 * Checks that a reply whose benefit list is absent or null opens an empty vault even though an
 * item from an earlier visit is still in memory. The old item is stored and the reply queued
 * before the vault button's handler runs, so the page has stale data it could wrongly show.
 */
using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Vault;

public class VaultReplyTests
{
    [Theory]
    [InlineData("""{"message":"ok"}""")]
    [InlineData("""{"message":"ok","user_purchase_benefits":null}""")]
    public void A_reply_without_the_list_reads_as_an_empty_vault_not_the_one_of_the_last_visit(string result)
    {
        using var net = new PeerApp();
        var app = net.App.App;
        // What the visit before left in memory.
        AppManager.GameDataManager!.SetVaultData([new UserPurchaseBenefit
        {
            id = 7,
            master_purchase_benefit = new MasterPurchaseBenefit { id = 7, name = "前回の品", detail = "", content_type = 1 },
        }]);
        net.Production.Expect("GET", "/api/" + UserPurchaseBenefits.API, CannedReply.Envelope(0, result));
        net.App.ShowOnly("Canvas_home");

        app.vault.OnHomeButtonVault();
        net.Host.StepUntil(() => app.RunningTask == null && app.vault.detail != null, NetSteps.ReplyFrames, "the vault page");

        // A missing list is taken as zero items, not as an error, so no message may appear.
        Assert.Null(net.Host.ReadMessageBox());
        Assert.True(net.Host.IsVisible(app.canvas_vault!.GameObject));
        Assert.Empty(AppManager.GameDataManager.VaultData!);
        // The detail panel is also a child of the content, so it is left out before the rows are
        // counted.
        var rows = app.vault.content!.Transform.Children.Select(c => c.GameObject).Where(g => g != app.vault.detail).ToList();
        Assert.Equal(CanvasVault.MinRows, rows.Count);
        Assert.All(rows, r => Assert.Equal("Button_Vault_Empty", r.Name));
    }
}
