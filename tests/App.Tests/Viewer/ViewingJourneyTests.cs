using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// The viewing scene in the app's real window, driven by the mouse at window coordinates: a
/// sword's detail page → 鑑賞する → the download bar with its size → the sword in its scene →
/// its tutorial turned by button and by drag → back → the detail page again, with the viewing's files released. Each stop is saved as a
/// picture in artifacts/screenshots/viewing.
/// </summary>
public class ViewingJourneyTests : IDisposable
{
    private readonly WindowJourney journey = new("影見 viewing journey", "viewing");

    public void Dispose() => journey.Dispose();

    [WindowFact]
    public void Detail_page_to_the_sword_in_its_scene_and_back_by_mouse()
    {
        journey.Start();
        var app = journey.App;
        journey.SignInToHome();
        journey.Click(app.home.button_select!);
        journey.Until(() => WindowJourney.Shows(app.canvas_catalog) && Cards().Length > 0 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog with its pictures");
        journey.Click(Cards()[0].RectTransform!.CanvasRect.Center);
        journey.Until(() => WindowJourney.Shows(app.canvas_info) && app.info.button_product!.Interactable, "the first sword's page");
        journey.Step(40);
        var sword = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        journey.Save("1-detail");

        // A new storage folder has no bundles: the model comes down with the bar and its size.
        var progress = Indicator.Instance!.Transform.Descendants().Single(t => t.GameObject.Name == "Progress").GameObject;
        var size = progress.Transform.Descendants().Single(t => t.GameObject.Name == "TMP_size").GameObject.GetComponent<Text>()!;
        journey.Click(app.info.button_product!);
        journey.Until(() => progress.ActiveInHierarchy && size.GameObject.ActiveInHierarchy, "the download bar with its size");
        Assert.Matches(@"\(\d{3}\.\dMB/\d{3}\.\dMB\)$", size.Value);
        // Saved at once: on loopback the download may be over in a few frames.
        journey.Host.SaveScreenshot(Path.Combine(WindowJourney.ShotsFolder("viewing"), "2-progress.png"));

        var top = InGameLoader.Instance!.top;
        journey.Until(() => InGame.CurrentModel is { ActiveInHierarchy: true } && FreeModeControl.Instance is { IsLoaded: true }
            && !progress.ActiveInHierarchy && !WindowJourney.Shows(app.canvas_info) && top.button_back!.IsInteractable(), "the sword in its scene");
        journey.Step(40);
        Assert.Equal(InGame.ModelPath(sword.asset_id), InGame.CurrentModel!.Name);
        // What the window draws: camera one, the model's meshes among its draws.
        var modelMeshes = InGame.CurrentModel!.Transform.Descendants().Prepend(InGame.CurrentModel.Transform)
            .Select(t => t.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToHashSet();
        Assert.NotEmpty(modelMeshes);
        var view = Assert.Single(Drawn().Views, v => v.Camera == InGame.CurrentCamera);
        Assert.Contains(view.Draws, d => modelMeshes.Contains(d.Renderer));
        journey.Save("3-sword");

        // The viewer's own tutorial: a page on by the button, another by a drag, while the sword
        // under it takes none of the drag.
        var tutorial = InGameLoader.Instance!.tutorialManager!;
        var camera = InGame.CurrentCamera!.Transform.Position;
        journey.Click(top.button_tutorial!);
        journey.Until(() => tutorial.IsBusy && tutorial.canvas_tutorial!.Alpha >= 1f && WindowJourney.Opened(tutorial.image_root!.GetComponent<UIDialogBehaviour>()), "the viewer's tutorial");
        Assert.True(tutorial.PageCount > 2, "the viewer's tutorial has its pictures");
        journey.Click(tutorial.button_next!);
        journey.Until(() => tutorial.pageCount == 1, "the viewer tutorial's second page");
        var page = tutorial.image_root!.RectTransform!.CanvasRect;
        journey.Drag(page.Center + new Vector2(150, 0), page.Center - new Vector2(150, 0));
        journey.Until(() => tutorial.pageCount == 2, "the viewer tutorial's third page by a drag");
        journey.Step(30);
        journey.Save("3b-tutorial");
        journey.Click(tutorial.button_close!);
        journey.Until(() => !tutorial.IsBusy && top.button_back!.IsInteractable(), "the sword again after the tutorial");
        Assert.Equal(camera, InGame.CurrentCamera!.Transform.Position);

        journey.Click(top.button_back!);
        journey.Until(() => WindowJourney.Shows(app.canvas_info) && app.info.button_product!.Interactable && InGame.CurrentModel == null, "the detail page again");
        journey.Step(40);
        // The viewing's scene and mode files go with it; the model stays for the next look at this sword.
        Assert.DoesNotContain(AssetLoader.GetHandleList(), a => a.Contains("/Param/") || a.Contains("/Free/") || a.Contains("/Components/"));
        Assert.Contains(InGame.ModelPath(sword.asset_id), AssetLoader.GetHandleList());
        Assert.Empty(Drawn().Views.SelectMany(v => v.Draws));
        journey.Save("4-detail-again");
    }

    private static Scene3DFrame Drawn()
    {
        var frame = new Scene3DFrame();
        frame.Collect();
        return frame;
    }

    private GameObject[] Cards() =>
        journey.App.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();
}
