using Kagemi.Engine;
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
    private WindowApp? w;

    public void Dispose() => w?.Dispose();

    [WindowFact]
    public void Home_to_the_third_swords_page_and_its_choice_back_on_home_by_mouse()
    {
        w = new WindowApp("影見 catalog journey", "catalog");
        var app = w.App;
        w.SignIn();
        w.Save("1-home");

        w.Click(w.Center("Canvas_home/Panel_safearea/Button_select"));
        w.Until(() => w.Shows("Canvas_catalog") && Cards().Length == 8 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog with its pictures");
        w.Step(40);
        w.Save("2-catalog");

        var third = Cards()[2];
        var name = third.Find("Text_label")!.GetComponent<Text>()!.Value;
        w.Click(third);
        w.Until(() => w.Shows("Canvas_info") && app.info.button_product!.Interactable, "the third sword's page");
        w.Step(40);
        Assert.Equal(name, w.Find<Text>("Canvas_info/Panel_safearea/Layout Group/Text_label").Value);
        w.Save("3-detail");

        var scroll = app.info.scrollrect!;
        w.Wheel(w.Center("Canvas_info/Panel_safearea/Layout Group/Scroll View/Viewport"), down: 5);
        w.Until(() => scroll.VerticalNormalizedPosition < 0.99f, "the text to scroll");
        w.Step(20);
        w.Save("4-detail-scrolled");

        var toggle = app.info.toggle_my_exhibition!;
        w.Click(w.Center("Canvas_info/Layout Group/Image_frame/Toggle_my_exhibition"));
        w.Until(() => toggle.IsOn, "my exhibition to be on");
        var chosen = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        Assert.Equal((chosen.id, chosen.asset_id), (AppManager.UserDataManager!.Exhibition.Id, AppManager.UserDataManager.Exhibition.AssetId));
        w.Step(20);
        w.Save("5-detail-chosen");

        w.Click(w.Center("Canvas_info/Panel_safearea/Button_back"));
        w.Until(() => w.Shows("Canvas_catalog") && Cards().Length == 8, "the catalog again");
        w.Click(w.Center("Canvas_catalog/Panel_safearea/Button_back"));
        var artwork = w.Find<Image>("Canvas_home/Image_exhibition/Image_assets");
        w.Until(() => w.Shows("Canvas_home") && artwork.GameObject.ActiveInHierarchy && artwork.Sprite != null && app.RunningTask == null, "home with the sword's artwork");
        w.Step(60);
        // In period or out of it, the picture on home is the chosen sword's.
        Assert.Contains(AssetLoader.GetHandleList(), a => a == $"{chosen.asset_id}/App/home" || a == $"{chosen.asset_id}/App/home_oot");
        w.Save("6-home-chosen");
    }

    private static GameObject[] Cards() =>
        AppManager.Instance!.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();
}
