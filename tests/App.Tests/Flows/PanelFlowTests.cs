/*
 * Covers flows that cross several pages: home waiting for its pictures, the return to the top
 * page, the greeting, the in-app dialog and the fitting of pictures and frames. The flow tests
 * boot an app, change its state through the controller or its cache and step frames until the
 * result shows. The home wait reads cache.reference, a list of objects that count as arrived once
 * they are active, and holds the busy count meanwhile. The sizing tests at the end call static
 * functions and need no app.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Flows;

/// <summary>The home page's waits, the terms and tutorial after a return to the top page, and the viewer's fitting.</summary>
public class PanelFlowTests
{
    [Fact]
    public void Home_pictures_that_do_not_arrive_count_as_arrived_and_the_page_opens_with_nothing_left_busy()
    {
        // No content catalog is loaded, so the layout and every picture fail.
        using var app = new BootedApp();
        app.StepUntilReady();
        // A chosen asset and ornament give the page pictures to ask for, so the choice must be set
        // before ToHomePage.
        var ex = AppManager.UserDataManager!.Exhibition;
        ex.AssetId = 1001;
        ex.OrnamentId = 1;
        var shown = false;
        app.App.ToHomePage(() => shown = true);
        app.Host.StepUntil(() => shown, 600, "the home page");

        Assert.True(app.GroupOf("Canvas_home").GameObject.ActiveSelf);
        Assert.False(app.GroupOf("Canvas_top").GameObject.ActiveSelf);
        Assert.False(Indicator.Actived);
        Assert.Null(app.App.RunningTask);
        // The failed asset picture stays hidden and the cache keeps -1 as its asset, although the
        // wait treated the picture as arrived.
        Assert.False(app.App.home.image_assets!.GameObject.ActiveSelf);
        Assert.Equal(-1, app.App.cache.asset);
    }

    [Fact]
    public void Home_pictures_that_land_together_in_any_order_open_the_page_in_that_frame_and_ones_already_there_open_it_at_once()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var home = app.App.home;
        // The four pictures are hidden and listed by hand, which puts the wait under the test's
        // control without loading content.
        GameObject[] pictures = [home.image_background!.GameObject, home.image_frame_top!.GameObject, home.image_frame_bottom!.GameObject, home.image_assets!.GameObject];
        foreach (var picture in pictures)
        {
            picture.SetActive(false);
            app.App.cache.reference.Add(picture);
        }
        var shown = 0;
        app.App.StartTask(home.OnHomeVisualizationAsync(() => shown++));
        // Nothing has arrived after two frames, so the callback must not have run.
        app.Host.Step(2);
        Assert.Equal(0, shown);

        // The last listed comes first; the rest land together between two frames.
        pictures[^1].SetActive(true);
        // One active picture out of four is not enough, even when it is the last in the list.
        app.Host.Step();
        Assert.Equal(0, shown);
        foreach (var picture in pictures) picture.SetActive(true);
        // A single frame has to notice all the remaining arrivals; a wait that spent a frame on
        // each picture would fail here.
        app.Host.Step();
        Assert.Equal(1, shown);
        Assert.False(Indicator.Actived);
        // The wait empties the list when it finishes, so the next visit does not wait for old
        // pictures.
        Assert.Empty(app.App.cache.reference);

        // All four are active already, so the task finishes inside StartTask: the callback has run
        // and RunningTask is null before any frame is stepped.
        app.App.cache.reference.AddRange(pictures);
        app.App.StartTask(home.OnHomeVisualizationAsync(() => shown++));
        Assert.Equal(2, shown);
        Assert.False(Indicator.Actived);
        Assert.Null(app.App.RunningTask);
    }

    [Fact]
    public void A_return_to_the_top_page_ends_a_home_wait_with_the_busy_count_at_zero()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var home = app.App.home;
        // A picture that never arrives: it is listed and stays hidden.
        app.App.cache.reference.Add(home.image_ornament!.GameObject);
        // Hidden and listed, this ornament keeps the wait going until something ends it from
        // outside.
        home.image_ornament.GameObject.SetActive(false);
        var shown = false;
        app.App.StartTask(home.OnHomeVisualizationAsync(() => shown = true));
        app.Host.Step(30);
        Assert.True(Indicator.Actived);

        // The restart cuts the wait off before its normal end. The wait's share of the busy count
        // must still be given back, and its callback must not run.
        app.App.RebootApp();
        app.Host.Step(3);
        Assert.False(Indicator.Actived);
        Assert.False(shown);
        Assert.True(app.App.IsIdleOnTopPage);
    }

    [Fact]
    public void After_a_return_to_the_top_page_the_terms_open_their_page_again_and_no_tutorial_is_left_up()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        app.App.OnTermsOpen();
        app.Host.StepUntil(() => ShownWebPage.Address != null, 120, "the terms page");
        var tutorial = app.App.GetComponent<TutorialManager>()!;
        // The tutorial is put up by hand, so that the restart has something to take down besides
        // the terms page.
        tutorial.Enabled = true;
        AppManager.CanvasGroupShow(tutorial.canvas_tutorial);

        // The checks follow without a step in between: the web page and the tutorial must be gone
        // when RebootApp returns.
        app.App.RebootApp();
        Assert.Null(ShownWebPage.Address);
        Assert.False(tutorial.IsBusy);
        Assert.False(tutorial.canvas_tutorial!.GameObject.ActiveSelf);

        // Opening the terms a second time shows that the first opening left nothing behind that
        // blocks it.
        app.App.OnTermsOpen();
        app.Host.StepUntil(() => ShownWebPage.Address != null, 120, "the terms page after the return");
        Assert.Equal(i18n.TermsURL, ShownWebPage.Address);
    }

    [Fact]
    public void Home_greets_by_the_nickname_and_without_one_stops_before_the_honorific()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        // With an empty name the comma and the honorific are dropped too, not only the name.
        app.App.home.SetNickname("");
        Assert.Equal("ようこそ", app.App.home.username!.Value);
        app.App.home.SetNickname("刀剣好き");
        // The name is expected in its escaped form, since the greeting passes it through
        // Text.Escape before joining it to the rest.
        Assert.Equal("ようこそ、" + Text.Escape("刀剣好き") + "様", app.App.home.username!.Value);
    }

    [Fact]
    public void The_in_app_dialog_shows_only_the_buttons_it_has_actions_for()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var closed = 0;
        // Of the three actions only the last is given, so only the close button shows. The empty
        // title hides its object as well.
        app.App.OpenDialog("", "本文", app.App.canvas_top, null, null, () => closed++);
        var d = app.App.dialog;
        Assert.Equal((false, "本文"), (d.title!.GameObject.ActiveSelf, d.body!.Value));
        Assert.Equal((false, false, true), (d.button_ok!.GameObject.ActiveSelf, d.button_cancel!.GameObject.ActiveSelf, d.button_close!.GameObject.ActiveSelf));
        // The page handed to OpenDialog is frozen while the dialog is up and becomes usable again
        // through CloseDialog.
        Assert.False(app.App.canvas_top!.Interactable);
        app.Host.Step();
        app.Host.Tap(d.button_close.GameObject);
        Assert.Equal(1, closed);
        app.App.CloseDialog();
        Assert.True(app.App.canvas_top.Interactable);
        // The page may be null, and a title that is not empty gets the icon prefix.
        app.App.OpenDialog("題", "", null, () => { }, null, null);
        Assert.Equal(AppManager.SPRITE_ICON + "題", d.title.Value);
    }

    /// <summary>
    /// Both sides are divided by the longer one: 200 by 100 gives 1 and 0.5, so the longer side is
    /// 1 and the depth stays 1.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1, 0.5f)]
    [InlineData(100, 200, 0.5f, 1)]
    [InlineData(300, 300, 1, 1)]
    public void CalcAspect_keeps_the_aspect_inside_a_square(float w, float h, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 1), AppManager.CalcAspect(w, h));

    /// <summary>
    /// The smaller of the two ratios scales both sides. For 600 by 300 these are 400/600 and
    /// 800/300, so 2/3 gives 400 by 200; for 200 by 800 the height already fits and the size stays.
    /// </summary>
    [Theory]
    [InlineData(600, 300, 400, 200)]
    [InlineData(200, 800, 200, 800)]
    public void CalcStrech_fills_the_width_or_the_height_of_a_400_by_800_panel(float w, float h, float width, float height) =>
        Assert.Equal(new Vector2(width, height), CanvasViewer.Strech(w, h, 400, 800));

    [Fact]
    public void A_frame_1080_wide_on_a_screen_1440_wide_grows_away_from_the_middle()
    {
        var top = new GameObject("top", ui: true).RectTransform!;
        var bottom = new GameObject("bottom", ui: true).RectTransform!;
        // The factor is 1440/1080, or 4/3, so the height of 200 becomes 266.67. The added 66.67
        // moves the top frame up and the bottom frame down by that amount.
        CanvasHome.ScaleFrame(top, 1080, 200, 1440, top: true);
        CanvasHome.ScaleFrame(bottom, 1080, 200, 1440, top: false);
        Assert.Equal(266.67f, top.SizeDelta.Y, 0.01f);
        Assert.Equal(66.67f, top.AnchoredPosition.Y, 0.01f);
        Assert.Equal(-66.67f, bottom.AnchoredPosition.Y, 0.01f);

        // The same objects are used again at a screen narrower than the frame, so the offsets from
        // the wide case must be set back to 0, not merely left alone.
        CanvasHome.ScaleFrame(top, 1080, 200, 720, top: true);
        CanvasHome.ScaleFrame(bottom, 1080, 200, 720, top: false);
        Assert.Equal((0f, 0f), (top.AnchoredPosition.Y, bottom.AnchoredPosition.Y));
    }
}
