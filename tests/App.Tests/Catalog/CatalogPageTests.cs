/*
 * Walks through the catalog and the detail page, and compares what they show with the master data,
 * the user's local exhibition and the choice stored on the server. OpenCatalog gives the cards, a
 * tap or OnCatalogCardSelect opens a page, and AwaitDetail steps until it is ready. Local changes
 * show directly after a tap, but the server's answer counts only once WebRequest.Running is back
 * at 0.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.Catalog;

/// <summary>The catalog and the detail page against the server inside the app, with the built exhibition.</summary>
public class CatalogPageTests
{
    [Fact]
    public void The_select_button_syncs_and_shows_a_card_per_sword_that_opens_its_detail_page_with_its_text()
    {
        using var app = new ExhibitionApp();
        var cards = app.OpenCatalog();

        var data = AppManager.GameDataManager!.MasterData!;
        Assert.Equal(8, cards.Length);
        // Cards follow order_number and not the order of the master data, so cards[2] has to be
        // matched with the third of the sorted swords. The equality also proves that data has
        // eight entries; Assert.All would pass on an empty list.
        Assert.Equal(data.OrderBy(s => s.order_number).Select(s => s.name), cards.Select(c => c.Find("Text_label")!.GetComponent<Text>()!.Value));
        Assert.All(data, s => Assert.False(string.IsNullOrEmpty(s.commentary), "each sword's details were fetched"));
        Assert.All(data, s => Assert.True(s.user_sword_id > 0, "each sword has the user's own record"));
        Assert.All(cards, c => Assert.NotNull(c.Find("Image_frame/Image_thumbnail")!.GetComponent<Image>()!.Sprite));
        Assert.False(app.Shows("Canvas_home"));

        app.Host.Tap(cards[2]);
        app.AwaitDetail("the third sword's page");
        var sword = data.OrderBy(s => s.order_number).ElementAt(2);
        Assert.Equal(sword.id, AppManager.CurrentCardId);
        Assert.False(app.Manager.info.fromHome);
        // No card is left while the detail page is open, so the way back has to build them again.
        Assert.Empty(app.Cards);
        Assert.Equal(sword.name, app.Host.TextOf(app.App.Below("Canvas_info", "Panel_safearea/Layout Group/Text_label").Path));
        Assert.NotNull(app.Thumbnail.Sprite);
        var text = app.App.Below("Canvas_info", "Panel_safearea/Layout Group/Scroll View/Viewport/Content").GetComponent<Text>()!.Value;
        Assert.Equal(SwordDetailText.Build(sword), text);
        // The comparison with Build can't reveal a mistake inside Build itself, so the link markup
        // and the start date are also checked against text put together here.
        Assert.Contains($"<link={sword.collection_location_url}>{sword.collection_location_url}</link>", text);
        Assert.Contains("　　" + ServerDate.Format(DateTime.Parse(sword.started_at, System.Globalization.CultureInfo.InvariantCulture), i18n.DateFormat) + " - ", text);

        // Back goes to the catalog it came from, built anew.
        app.Host.Tap(app.App.Below("Canvas_info", "Panel_safearea/Button_back"));
        app.Host.StepUntil(() => app.Shows("Canvas_catalog") && app.Cards.Length == 8, ExhibitionApp.Frames, "the catalog again");
        Assert.False(app.Shows("Canvas_info"));

        // And from there home, which shows before the cards go.
        app.Host.Tap(app.App.Below("Canvas_catalog", "Panel_safearea/Button_back"));
        // No step has been run since the tap, so the eight cards are still there. They must be
        // gone one step after home shows.
        Assert.Equal(8, app.Cards.Length);
        app.Host.StepUntil(() => app.Shows("Canvas_home"), ExhibitionApp.Frames, "home");
        app.Host.Step();
        Assert.Empty(app.Cards);
    }

    [Fact]
    public void The_toggle_chooses_the_sword_here_and_on_the_server_and_the_page_setting_it_sends_nothing()
    {
        using var app = new ExhibitionApp();
        app.Host.Tap(app.OpenCatalog()[2]);
        app.AwaitDetail("the detail page");
        var sword = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        var toggle = app.Manager.info.toggle_my_exhibition!;
        Assert.False(toggle.IsOn);

        app.Host.Tap(toggle.GameObject);
        Assert.True(toggle.IsOn);
        // Checked without stepping: the local choice is made by the tap itself and does not wait
        // for the server.
        Assert.Equal((sword.id, sword.asset_id, sword.started_at, sword.ended_at),
            (app.Exhibition.Id, app.Exhibition.AssetId, app.Exhibition.StartedAt, app.Exhibition.EndedAt));
        app.Host.StepUntil(() => Networking.WebRequest.Running == 0, ExhibitionApp.Frames, "the favourite call");
        Assert.Equal(sword.id, app.ServerChoice());

        // Opening pages sets the toggle without reacting to it: a reaction would choose the other sword
        // here and on the server, and choose the first again (the server's switch) on its way back.
        var other = AppManager.GameDataManager.MasterData!.First(s => s.id != sword.id);
        // The local exhibition still holds the first sword, so this page has to set the toggle
        // off, and the next one has to set it on again.
        app.Manager.OnCatalogCardSelect(other.id, false);
        app.AwaitDetail("another sword's page");
        Assert.False(toggle.IsOn);
        app.Manager.OnCatalogCardSelect(sword.id, false);
        app.AwaitDetail("the page again");
        Assert.True(toggle.IsOn);
        // These frames give an unwanted call the time to start and change the choice before both
        // sides are compared.
        app.Host.Step(5);
        Assert.Equal((sword.id, sword.id), (app.Exhibition.Id, app.ServerChoice()));

        // Off clears the choice but keeps the dates, and sends the same call.
        app.Host.Tap(toggle.GameObject);
        Assert.False(toggle.IsOn);
        Assert.Equal((0, 0, sword.started_at, sword.ended_at),
            (app.Exhibition.Id, app.Exhibition.AssetId, app.Exhibition.StartedAt, app.Exhibition.EndedAt));
        app.Host.StepUntil(() => Networking.WebRequest.Running == 0, ExhibitionApp.Frames, "the favourite call");
        // An id of 0 stands for no choice, on the server as in the local exhibition.
        Assert.Equal(0, app.ServerChoice());

        // The sign-in's own use stores the choice without telling the server.
        app.Manager.OnInfoToggleMyExhibition(sword, true, false);
        Assert.Equal(sword.id, app.Exhibition.Id);
        app.Host.Step(5);
        // The server still gives the 0 left by switching off, although the local choice is this
        // sword again, so nothing was sent.
        Assert.Equal(0, app.ServerChoice());
        Assert.Equal(sword.id, ReloadedStore().Exhibition.Id);
    }

    /// <summary>
    /// Drops the manager held in memory before loading, so the result shows what was really saved.
    /// The static instance is a fresh one afterwards, so objects fetched earlier no longer belong
    /// to it.
    /// </summary>
    private static UserDataManager ReloadedStore()
    {
        JsonFileManager<UserDataManager>.ResetForTests();
        return UserDataManager.Instance.Load();
    }
}
