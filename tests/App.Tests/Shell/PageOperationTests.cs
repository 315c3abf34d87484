/*
 * Exercises the operations that pages share: hiding, showing and freezing a canvas group, adding
 * event triggers, running tasks, rebooting to the top page and unloading assets. Each test boots
 * its own app, calls the operation directly on the controller or AppManager and then checks the
 * visible state, the recorded sounds or the handles. The task tests rely on the controller having
 * a single slot, RunningTask, which StartTask fills and RebootApp stops.
 */
using System.Collections;
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

public class PageOperationTests
{
    private const string Ok = "Audio/ok";

    [Fact]
    public void Hide_then_show_restores_a_page_and_freezing_keeps_it_visible_but_deaf()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var home = app.GroupOf("Canvas_home");
        var button = app.Below("Canvas_home", "Panel_safearea/Button_news");

        AppManager.CanvasGroupHide(home);
        Assert.False(home.GameObject.ActiveSelf);
        // Hiding changes the object's active flag as well as all three group values, so showing
        // has to restore four things.
        Assert.Equal((0f, false, false), (home.Alpha, home.Interactable, home.BlocksRaycasts));

        app.ShowOnly("Canvas_home");
        Assert.True(home.GameObject.ActiveSelf);
        Assert.Equal((1f, true, true), (home.Alpha, home.Interactable, home.BlocksRaycasts));
        app.Host.Step();

        // Freezing leaves alpha and the active flag alone and only stops the input, so the page
        // can stay in view while work runs.
        AppManager.CanvasGroupInteractable(home, false);
        app.Host.Step();
        Assert.True(app.Host.IsVisible(button), "a frozen page stays on screen");
        Assert.Equal(1f, home.Alpha);
        var before = app.Host.Audio.Played.Count;
        app.Host.Tap(button);
        Assert.Empty(app.PlayedSince(before));

        AppManager.CanvasGroupInteractable(home, true);
        // The count from before the frozen tap is still used, so exactly one sound proves both
        // that the first tap was ignored and that the second got through.
        app.Host.Tap(button);
        Assert.Equal([Ok], app.PlayedSince(before));
    }

    [Fact]
    public void A_second_event_trigger_on_the_same_object_adds_nothing()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var spot = new GameObject("Spot", ui: true);
        spot.Transform.SetParent(app.Group("Canvas_top").Transform);
        // The stretched rectangle and the image give the bare object an area that a tap can hit.
        spot.RectTransform!.Stretch();
        spot.AddComponent<Image>();
        var (first, second) = (0, 0);

        app.App.AddEventTrigger(spot, EventTriggerType.PointerClick, _ => first++);
        // This repeats the event type and the next call uses a different one. Both raise the same
        // counter, so a zero shows that neither was added: the object's first trigger wins,
        // whatever the type.
        app.App.AddEventTrigger(spot, EventTriggerType.PointerClick, _ => second++);
        app.App.AddEventTrigger(spot, EventTriggerType.PointerUp, _ => second++);
        app.Host.Step();
        app.Host.Tap(spot);

        Assert.Single(spot.GetComponents<EventTrigger>());
        Assert.Equal(1, spot.GetComponent<EventTrigger>()!.EntryCount);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void RebootApp_stops_the_task_indicator_and_web_page_and_shows_only_top()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var steps = 0;
        // Never ends and never stops the indicator it started, so only the reboot can bring either
        // to rest. The counter reveals whether the task is still being resumed.
        IEnumerator LongTask()
        {
            Indicator.Start();
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        app.App.StartTask(LongTask());
        var closed = 0;
        app.App.GetComponent<WebViewManager>()!.closedEvent = () => closed++;
        app.ShowOnly("Canvas_home");
        // Two more pages are opened over home, so the reboot has several groups to hide and not
        // just the current one.
        AppManager.CanvasGroupShow(app.GroupOf("Canvas_setting"));
        AppManager.CanvasGroupShow(app.GroupOf("Canvas_webview"));
        app.Host.Step(3);
        Assert.True(Indicator.Actived);
        Assert.True(app.Host.IsVisible(app.Object("Canvas_indicator/Loading")));

        app.App.RebootApp();
        // Taken right after the reboot; three more frames must not raise it.
        var stepsAtReboot = steps;
        app.Host.Step(3);

        Assert.Equal(stepsAtReboot, steps);
        Assert.Null(app.App.RunningTask);
        Assert.False(Indicator.Actived);
        Assert.False(app.Object("Canvas_indicator/Loading").ActiveSelf);
        Assert.Equal(1, closed);
        foreach (var name in BootedApp.PageGroups)
            Assert.Equal(name == "Canvas_top", app.Host.IsVisible(app.Group(name)));
        Assert.True(app.App.IsIdleOnTopPage);
    }

    [Fact]
    public void A_new_task_replaces_the_slot_without_stopping_the_old_one()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var (a, b) = (0, 0);
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var first = app.App.StartTask(Count(() => a++));
        var second = app.App.StartTask(Count(() => b++));
        // Both tasks advance here, as starting the second only takes over the slot. A caller that
        // wants the first one stopped has to do that itself.
        app.Host.Step(2);

        Assert.True(first.IsRunning);
        Assert.Same(second, app.App.RunningTask);
        app.App.RebootApp();
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning, "only the task in the slot is stopped");
    }

    /// <summary>
    /// The filter matches from the start of an address, so "App/" releases "App/1/thumbnail" but
    /// keeps "12/App/home". An empty or null filter releases nothing, yet the home cache is reset
    /// in all four cases.
    /// </summary>
    [Theory]
    [InlineData("Home/", new[] { "App/1/thumbnail", "Model/1/sword", "12/App/home" })]
    [InlineData("App/", new[] { "Home/0/background", "Home/0/layout", "Model/1/sword" })]
    [InlineData("", new[] { "Home/0/background", "Home/0/layout", "App/1/thumbnail", "Model/1/sword", "12/App/home" })]
    [InlineData(null, new[] { "Home/0/background", "Home/0/layout", "App/1/thumbnail", "Model/1/sword", "12/App/home" })]
    public void UnloadAsset_releases_the_matching_addresses_and_resets_the_home_cache(string? filter, string[] kept)
    {
        using var app = new BootedApp();
        app.Host.Step();
        var handles = new[] { "Home/0/background", "Home/0/layout", "App/1/thumbnail", "Model/1/sword", "12/App/home" }
            .ToDictionary(a => a, AssetLoader.RegisterHandle);
        var cache = app.App.cache;
        // The cache gets a reference and values other than -1 first, so that the reset to -1 and
        // to an empty list can be seen.
        cache.reference.Add(app.Group("Canvas_home"));
        (cache.background, cache.ornament, cache.asset, cache.topFrame, cache.bottomFrame) = (0, 3, 12, 0, 0);

        app.App.UnloadAsset(filter);

        Assert.Equal(kept.Order(), AssetLoader.GetHandleList().Order());
        // Leaving the list is not enough: a handle must be released exactly when its address is
        // not among the kept ones.
        foreach (var (address, handle) in handles) Assert.Equal(!kept.Contains(address), handle.IsReleased);
        Assert.Empty(cache.reference);
        Assert.Equal((-1, -1, -1, -1, -1), (cache.background, cache.ornament, cache.asset, cache.topFrame, cache.bottomFrame));
    }
}
