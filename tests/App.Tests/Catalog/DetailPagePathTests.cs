/*
 * Follows the detail page from its entrances, home and the catalog, to its exits: the back button,
 * the viewing scene and the outside link. The tests call the manager's page methods directly where
 * the way in is not the point, and tap where the button itself is tested. Showing the page and
 * having its picture are two stages: Shows is true at the first, while AwaitDetail waits for the
 * second, which also enables the start button.
 */
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Catalog;

/// <summary>The ways into and back to the detail page, its link and its start button, on the server inside the app.</summary>
public class DetailPagePathTests
{
    /// <summary>
    /// Path below Canvas_info. In an expression the name Text means this path, while in
    /// GetComponent&lt;Text&gt; it is the component type.
    /// </summary>
    private const string Text = "Panel_safearea/Layout Group/Scroll View/Viewport/Content";

    [Fact]
    public void The_home_picture_opens_the_chosen_swords_page_whose_back_goes_home_and_a_choice_the_catalog_lost_opens_the_catalog()
    {
        using var app = new ExhibitionApp();
        // The choice is written straight into the local exhibition, without the toggle or a call
        // to the server.
        app.Exhibition.Id = 4;
        app.Exhibition.AssetId = 1004;

        app.Manager.OnHomeButtonSelect(app.Exhibition.Id);
        app.AwaitDetail("the chosen sword's page");
        Assert.Equal(4, AppManager.CurrentCardId);
        Assert.True(app.Manager.info.fromHome);
        Assert.True(app.Manager.info.toggle_my_exhibition!.IsOn);

        app.Host.Tap(app.App.Below("Canvas_info", "Panel_safearea/Button_back"));
        app.Host.StepUntil(() => app.Shows("Canvas_home"), ExhibitionApp.Frames, "home");
        Assert.False(app.Shows("Canvas_info"));

        // No sword has the id 77, so the detail page can't be filled and the catalog opens in its
        // place.
        app.Exhibition.Id = 77;
        app.Manager.OnHomeButtonSelect(app.Exhibition.Id);
        app.Host.StepUntil(() => app.Shows("Canvas_catalog") && app.Cards.Length == 8, ExhibitionApp.Frames, "the catalog");
        Assert.False(app.Shows("Canvas_info"));
    }

    [Fact]
    public void The_start_button_waits_for_the_picture_opens_the_free_view_of_this_sword_and_the_closed_view_brings_the_page_back_at_its_top()
    {
        using var app = new ExhibitionApp();
        app.Manager.OnHomeButtonSelect(2);
        // Waits only for the page and not for AwaitDetail, because the next check needs the moment
        // before the picture has come.
        app.Host.StepUntil(() => app.Shows("Canvas_info"), ExhibitionApp.Frames, "the page");
        Assert.False(app.Manager.info.button_product!.Interactable, "no viewing before the picture");
        app.AwaitDetail("the picture");
        var sword = AppManager.GameDataManager!.Find(2)!;
        var scroll = app.Manager.info.scrollrect!;
        // The text is moved off its top first; otherwise the check for position 1 after the scene
        // closes would prove nothing.
        app.Host.Wheel(app.App.Below("Canvas_info", "Panel_safearea/Layout Group/Scroll View/Viewport").RectTransform!.CanvasRect.Center, -10);
        app.Host.Step(3);
        Assert.True(scroll.VerticalNormalizedPosition < 1f, "the wheel scrolls the text");

        app.Host.Tap(app.App.Below("Canvas_info", "Button_product"));
        app.Host.StepUntil(() => InGame.CurrentModel != null && !InGame.IsBusy, ExhibitionApp.Frames, "the sword in the viewing scene");
        Assert.Equal(InGame.Mode.Free.ToString(), InGame.ModePath);
        Assert.Contains(InGame.ModelPath(sword.asset_id), AssetLoader.GetHandleList());
        Assert.False(app.Shows("Canvas_info"), "the detail page makes way for the scene");

        // Closing the scene is enough to bring the page back: the same sword is still current, and
        // the text is at its top again.
        InGame.Unload();
        app.Host.Step(2);
        Assert.True(app.Shows("Canvas_info"));
        Assert.Equal(2, AppManager.CurrentCardId);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        app.AwaitDetail("the picture again");
    }

    [Fact]
    public void Tapping_the_collections_address_opens_it_outside_and_an_address_that_is_no_web_address_is_no_link()
    {
        using var app = new ExhibitionApp();
        app.Manager.OnHomeButtonSelect(1);
        app.AwaitDetail("the page");
        var sword = AppManager.GameDataManager!.Find(1)!;
        var text = app.App.Below("Canvas_info", Text).GetComponent<Text>()!;
        app.Host.Step();

        // Several link entries can carry the same id, so the ids are made distinct before Single
        // demands exactly one.
        Assert.Equal(sword.collection_location_url, Assert.Single(text.Layout().Links.Select(l => l.Id).Distinct()));
        app.Host.TapAt(text.GetLinkCanvasRects(sword.collection_location_url)[0].Center);
        Assert.Equal([sword.collection_location_url], app.Host.Services.OpenedUrls);

        // Changes the record the app itself holds, so ToInfoPage builds the text again from the
        // new address.
        sword.collection_location_url = "javascript:alert(1)";
        app.Manager.ToInfoPage();
        app.Host.Step();
        Assert.Empty(text.Layout().Links);
    }

    [Fact]
    public void A_picture_that_comes_after_another_sword_was_opened_is_dropped_and_does_not_enable_that_swords_start()
    {
        using var app = new ExhibitionApp();
        app.Manager.OnHomeButtonSelect(1);
        app.AwaitDetail("the first page");
        // A sword whose picture the content catalog does not have: its page stays without one.
        var data = AppManager.GameDataManager!;
        var missing = new MasterSwordWithDetail { id = 90, asset_id = 9090, name = "絵なし" };
        // Added to the existing swords, so that sword 6 can still be opened before it.
        data.SetMasterData([.. data.MasterData!, missing]);

        // No step is run between the two selections, so the picture of sword 6 is still on its way
        // when sword 90 becomes the current one.
        app.Manager.OnCatalogCardSelect(6, false);
        app.Manager.OnCatalogCardSelect(90, false);
        // The handle of 1006 proves that the late picture did arrive; without this wait, an empty
        // thumbnail could just mean that it was still loading.
        app.Host.StepUntil(() => AssetLoader.GetHandleList().Contains("1006/App/info") && !Indicator.Actived, ExhibitionApp.Frames, "the first picture to come");
        app.Host.Step(40);

        Assert.Null(app.Thumbnail.Sprite);
        // Without a sprite the image is fully transparent, so no blank area is drawn in its place.
        Assert.Equal(0f, app.Thumbnail.Color.A);
        Assert.False(app.Manager.info.button_product!.Interactable);
        Assert.True(app.Manager.info.button_note!.Interactable, "the page stays usable otherwise");
    }
}
