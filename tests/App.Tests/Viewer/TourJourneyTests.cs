/*
 * Drives the whole app through its window with one long test, in which every stage depends on the
 * one before: sign in, catalog, sword page, free mode, tour, free mode again, then back out to the
 * vault. Clicks are followed by a wait on the state they should lead to, since loading takes a
 * varying number of frames and the busy indicator can cover the controls. Two results are checked
 * beyond the screen: the newest step in the server's log, read straight from its database, and the
 * number of vault items compared with the count taken before the tour.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.NaviMode;
using KagemiApp.Networking;
using KagemiApp.Tests.Window;
using Microsoft.Data.Sqlite;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// The guided tour in the app's real window, by mouse: a sword's viewer → the mode switch → 次へ
/// through every step, a glossary term opened and closed on the way, the last step reached by dragging
/// the camera into its zone → free mode; the server holds the step reached, and the vault the item
/// the tour granted. Each step is saved as a picture in artifacts/screenshots/tour.
/// </summary>
public class TourJourneyTests
{
    [WindowFact]
    public void A_swords_tour_from_the_mode_switch_to_its_end_by_mouse_grants_the_vault_item()
    {
        using var j = new WindowJourney("影見 tour journey", "tour");
        j.Start();
        var app = j.App;
        j.SignInToHome();
        // Counted before the tour starts, so the end of the test can expect exactly one more item
        // whatever the user already owned.
        var granted = j.Await<UserPurchaseBenefits.Result?>(new WebAPI().UserPurchaseBenefits)!.user_purchase_benefits!.Length;

        j.Click(app.home.button_select!);
        // All is true for an empty list, so the length check is what makes this wait for cards to
        // exist.
        j.Until(() => WindowJourney.Shows(app.canvas_catalog) && Cards(app).Length > 0 && Cards(app).All(c => c.GetComponent<Button>()!.Interactable), "the catalog");
        j.Click(Cards(app)[0]);
        j.Until(() => WindowJourney.Shows(app.canvas_info) && app.info.button_product!.Interactable, "the sword's page");
        j.Click(app.info.button_product!);
        var loader = InGameLoader.Instance!;
        var bar = loader.canvas_top!.GameObject;
        // The mode value alone is not enough: the free mode data must be loaded and the busy
        // indicator gone before the next click.
        j.Until(() => loader.Mode == InGame.Mode.Free && FreeMode.FreeModeControl.Instance is { IsLoaded: true } && !Indicator.Actived, "free mode");
        j.Step(20);

        j.Click(bar.Find("Panel_safearea/Button_mode")!);
        var windowB = bar.Find("Panel_safearea/Image_windowB")!;
        var windowA = bar.Find("Panel_safearea/Image_windowA")!;
        var next = windowB.Find("Button_next")!;
        // The control can exist before its node file has been read, so the wait is for DB, which
        // the next line dereferences.
        j.Until(() => NaviModeControl.Instance?.DB != null, "the tour's node file");
        var nodes = NaviModeControl.Instance!.DB!.MasterData;
        var termShown = false;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // Comparing with the expected node proves that the previous click moved the tour on by
            // exactly one step. The second argument is a function so that the message names the
            // step reached at the time of failure.
            j.Until(() => Node.Current == node && windowB.ActiveSelf && NaviModeControl.Instance!.canvas is { Alpha: >= 1f } && !Indicator.Actived,
                () => $"step {i + 1} with its window and picture (at step {Node.Current?.Id})");
            j.Step(40);
            j.Save($"{i + 1}-step");
            var text = windowB.Find("Scroll View/Viewport/Content")!.GetComponent<Text>()!;
            // Only the first step whose laid-out text has a link goes through the glossary;
            // termShown keeps later steps from repeating it.
            if (!termShown && text.Layout().Links.Count > 0)
            {
                var keyword = text.Layout().Links[0].Id;
                // A link may wrap over several lines and so have several rectangles; the centre of
                // the first is clicked.
                j.Click(text.GetLinkCanvasRects(keyword)[0].Center);
                j.Until(() => windowA.ActiveSelf, "window A with the term");
                j.Step(40);
                Assert.Equal("「" + Encyclopedia.Find(keyword)!.Term + "」", windowA.Find("TMP_term")!.GetComponent<Text>()!.Value);
                j.Save($"{i + 1}-term");
                j.Click(windowA.Find("Button_close")!);
                j.Until(() => !windowA.ActiveSelf && windowB.ActiveSelf, "the step's window again");
                termShown = true;
            }
            // Every step but the last is left with the next button, and so is the last unless its
            // action is of the camera type. With five nodes, i = 0 to 3 always click, and i = 4
            // clicks or drags.
            if (i + 1 < nodes.Count || node.Action!.type != NodeAction.Type.Camera)
            {
                j.Click(next);
                continue;
            }
            // The last step asks the visitor to follow the blade to its tip: dragged there, not 次へ.
            var from = new Vector2(540, 560);
            // Each drag goes from y 560 to y 1080. The loop stops as soon as the tour has ended
            // and Node.Current is null; after 30 drags it gives up, and the wait for free mode
            // below then fails.
            for (var drag = 0; drag < 30 && Node.Current != null; drag++) j.Drag(from, from + new Vector2(0, 520));
        }
        // Guards against passing without the glossary part having run at all.
        Assert.True(termShown, "no step of the tour named a glossary term");
        j.Until(() => loader.Mode == InGame.Mode.Free && Node.Current == null && FreeMode.FreeModeControl.Instance is { IsLoaded: true } && !Indicator.Actived, "free mode after the tour");
        j.Step(20);
        j.Save($"{nodes.Count + 1}-free-mode");
        // The newest log row must hold the id of the final node, which shows that the server
        // received the end of the tour and not just an earlier step.
        Assert.Equal(nodes[^1].Id, LastLoggedStep(j.Dir, AppManager.CurrentCardId));

        j.Click(bar.Find("Panel_safearea/Button_back")!);
        // The page is up before its picture: while that loads, the busy overlay stands over it and takes the click.
        j.Until(() => WindowJourney.Shows(app.canvas_info) && app.info.button_product!.Interactable && !Indicator.Actived, "the sword's page again");
        j.Click(app.info.button_back!);
        j.Until(() => WindowJourney.Shows(app.canvas_catalog) && Cards(app).Length > 0 && !Indicator.Actived, "the catalog again");
        j.Click(app.catalog.button_back!);
        j.Until(() => WindowJourney.Shows(app.canvas_home) && app.RunningTask == null, "home again");
        j.Click("Canvas_home/Panel_safearea/Button_vault");
        // The list fills after the canvas appears, so the wait covers the exact count, one above
        // the starting number, and each item being clickable.
        j.Until(() => j.Shows("Canvas_vault") && VaultItems(app).Count == granted + 1 && VaultItems(app).All(r => r.GetComponent<Button>()!.Interactable), "the vault with the tour's item");
        j.Step(40);
        j.Save($"{nodes.Count + 2}-vault");
    }

    /// <summary>
    /// Destroyed children can still be listed under the content, so they are filtered out before
    /// anything is counted or clicked.
    /// </summary>
    private static GameObject[] Cards(AppManager app) =>
        app.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();

    /// <summary>
    /// The name filter leaves out other children of the content, which would upset the count.
    /// </summary>
    private static List<GameObject> VaultItems(AppManager app) =>
        app.vault.content!.Transform.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed && g.Name == "Button_Vault").ToList();

    /// <summary>
    /// Reads the server's file directly. Read-only mode keeps the query from changing it, and with
    /// pooling off the file is released when the connection is disposed.
    /// </summary>
    private static int? LastLoggedStep(string dir, int sword)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "server", "kagemi.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT step FROM navigation_logs WHERE master_sword_id = $sword ORDER BY id DESC LIMIT 1";
        query.Parameters.AddWithValue("$sword", sword);
        // SQLite hands integers back as long, hence the pattern and the cast. With no row for the
        // sword the pattern does not match and the result is null.
        return query.ExecuteScalar() is long step ? (int)step : null;
    }
}
