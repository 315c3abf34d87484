using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Catalog;

/// <summary>
/// The catalog road in the app's real window, driven by the mouse at window coordinates: home →
/// catalog → the third card → its detail page → the text scrolled by the wheel → my exhibition →
/// back → home with that sword's artwork. A signed-in profile is made first by the account calls.
/// Each stop is saved as a picture in artifacts/screenshots/catalog.
/// </summary>
public class CatalogJourneyTests : IDisposable
{
    private readonly WindowJourney journey = new("影見 catalog journey", "catalog");

    public void Dispose() => journey.Dispose();

    [WindowFact]
    public void Home_to_the_third_swords_page_and_its_choice_back_on_home_by_mouse()
    {
        journey.Start();
        var app = journey.App;
        journey.SignIn();
        app.ToHomePage(null);
        journey.Until(() => WindowJourney.Shows(app.canvas_home) && app.RunningTask == null, "home");
        journey.Save("1-home");

        journey.Click(app.home.button_select!);
        journey.Until(() => WindowJourney.Shows(app.canvas_catalog) && Cards().Length == 8 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog with its pictures");
        journey.Step(40);
        journey.Save("2-catalog");

        var third = Cards()[2];
        var name = third.Find("Text_label")!.GetComponent<Text>()!.Value;
        journey.Click(third.RectTransform!.CanvasRect.Center);
        journey.Until(() => WindowJourney.Shows(app.canvas_info) && app.info.button_product!.Interactable, "the third sword's page");
        journey.Step(40);
        Assert.Equal(name, app.info.card!.GameObject.Find("Text_label")!.GetComponent<Text>()!.Value);
        journey.Save("3-detail");

        var scroll = app.info.scrollrect!;
        journey.Wheel(app.info.card!.GameObject.Find("Scroll View/Viewport")!.RectTransform!.CanvasRect.Center, down: 5);
        journey.Until(() => scroll.VerticalNormalizedPosition < 0.99f, "the text to scroll");
        journey.Step(20);
        journey.Save("4-detail-scrolled");

        var toggle = app.info.toggle_my_exhibition!;
        journey.Click(toggle);
        journey.Until(() => toggle.IsOn, "my exhibition to be on");
        var chosen = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        Assert.Equal((chosen.id, chosen.asset_id), (AppManager.UserDataManager!.Exhibition.Id, AppManager.UserDataManager.Exhibition.AssetId));
        journey.Step(20);
        journey.Save("5-detail-chosen");

        journey.Click(app.info.button_back!);
        journey.Until(() => WindowJourney.Shows(app.canvas_catalog) && Cards().Length == 8, "the catalog again");
        journey.Click(app.catalog.button_back!);
        var artwork = app.home.image_assets!;
        journey.Until(() => WindowJourney.Shows(app.canvas_home) && artwork.GameObject.ActiveInHierarchy && artwork.Sprite != null && app.RunningTask == null, "home with the sword's artwork");
        journey.Step(60);
        // In period or out of it, the picture on home is the chosen sword's.
        Assert.Contains(AssetLoader.GetHandleList(), a => a == $"{chosen.asset_id}/App/home" || a == $"{chosen.asset_id}/App/home_oot");
        journey.Save("6-home-chosen");
    }

    private GameObject[] Cards() =>
        journey.App.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();
}
