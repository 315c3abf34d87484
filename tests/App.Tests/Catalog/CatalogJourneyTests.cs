using Kagemi.Engine;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Catalog;

/// <summary>
/// The catalog road in the app's real window, driven by the mouse: home → catalog → the third card →
/// its detail page → the text scrolled by the wheel → my exhibition → back → home with that sword's
/// artwork. Each stop is saved as a picture in artifacts/screenshots/catalog.
/// </summary>
public class CatalogJourneyTests
{
    [WindowFact]
    public void Home_to_the_third_swords_page_and_its_choice_back_on_home_by_mouse()
    {
        using var j = new WindowJourney("catalog");
        var app = j.App;
        j.SignInToHome();
        j.Save("1-home");

        j.Click("Canvas_home/Panel_safearea/Button_select");
        j.Until(() => j.Shows("Canvas_catalog") && Cards().Length == 8 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog with its pictures");
        j.Step(40);
        j.Save("2-catalog");

        var third = Cards()[2];
        var name = third.Find("Text_label")!.GetComponent<Text>()!.Value;
        j.Click(third);
        j.Until(() => j.Shows("Canvas_info") && app.info.button_product!.Interactable, "the third sword's page");
        j.Step(40);
        Assert.Equal(name, j.Find<Text>("Canvas_info/Panel_safearea/Layout Group/Text_label").Value);
        j.Save("3-detail");

        var scroll = app.info.scrollrect!;
        j.Wheel(j.Center("Canvas_info/Panel_safearea/Layout Group/Scroll View/Viewport"), down: 5);
        j.Until(() => scroll.VerticalNormalizedPosition < 0.99f, "the text to scroll");
        j.Step(20);
        j.Save("4-detail-scrolled");

        var toggle = app.info.toggle_my_exhibition!;
        j.Click("Canvas_info/Layout Group/Image_frame/Toggle_my_exhibition");
        j.Until(() => toggle.IsOn, "my exhibition to be on");
        var chosen = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        Assert.Equal((chosen.id, chosen.asset_id), (AppManager.UserDataManager!.Exhibition.Id, AppManager.UserDataManager.Exhibition.AssetId));
        j.Step(20);
        j.Save("5-detail-chosen");

        j.Click("Canvas_info/Panel_safearea/Button_back");
        j.Until(() => j.Shows("Canvas_catalog") && Cards().Length == 8, "the catalog again");
        j.Click("Canvas_catalog/Panel_safearea/Button_back");
        var artwork = j.Find<Image>("Canvas_home/Image_exhibition/Image_assets");
        j.Until(() => j.Shows("Canvas_home") && artwork.GameObject.ActiveInHierarchy && artwork.Sprite != null && app.RunningTask == null, "home with the sword's artwork");
        j.Step(60);
        // In period or out of it, the picture on home is the chosen sword's.
        Assert.Contains(AssetLoader.GetHandleList(), a => a == $"{chosen.asset_id}/App/home" || a == $"{chosen.asset_id}/App/home_oot");
        j.Save("6-home-chosen");
    }

    private static GameObject[] Cards() =>
        AppManager.Instance!.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();
}
