/*
 * Checks that UISafeAreaAdjuster fits a panel to the screen's safe area once and then removes
 * itself. One test uses a small scene with an inset screen; the other boots the app, shows its
 * page groups in turn and gathers the faults, so that one run reports them together.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.UiKit;

public class SafeAreaTests
{
    [Fact]
    public void A_panel_spans_the_safe_area_from_its_first_frame_and_the_adjuster_leaves()
    {
        GameObject panel = null!;
        // The inset is set before the scene loads, so the adjuster finds it on its first frame.
        using var ui = new UiScene(
            screen: new Vector2(400, 800),
            beforeLoad: () => Screen.SafeArea = new RectF(0, 40, 400, 720),
            build: canvas =>
            {
                panel = new GameObject("Panel_safearea", ui: true);
                panel.Transform.SetParent(canvas.Transform);
                panel.RectTransform!.Stretch();
                panel.AddComponent<UISafeAreaAdjuster>();
            });

        var rt = panel.RectTransform!;
        // Anchors are fractions of the screen height: 40 / 800 = 0.05 and (40 + 720) / 800 = 0.95.
        Assert.Equal(new Vector2(0, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rt.AnchorMax);
        Assert.Equal(new RectF(0, 40, 400, 720), rt.CanvasRect);
        Assert.Null(panel.GetComponent<UISafeAreaAdjuster>());

        // It acts once: a later change of the safe area leaves the panel where it is.
        Screen.SafeArea = new RectF(0, 0, 400, 800);
        ui.Host.Step();
        Assert.Equal(new Vector2(1, 0.95f), rt.AnchorMax);
    }

    [Fact]
    public void Every_page_fits_its_main_panel_to_the_safe_area_and_every_overlay_can_animate_its_panel()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var wrong = new List<string>();
        foreach (var group in BootedApp.PageGroups)
        {
            // A page acts when it is first shown.
            app.ShowOnly(group);
            app.Host.Step();
            var page = app.Group(group);
            if (page.Find("Panel_safearea") is { } safe)
            {
                if (safe.GetComponent<UISafeAreaAdjuster>() != null) wrong.Add($"{group}: the adjuster stayed");
                // This test sets no inset, so the panel must cover the full canvas.
                if (safe.RectTransform!.CanvasRect != new RectF(0, 0, 1080, 1920)) wrong.Add($"{group}: the panel covers {safe.RectTransform.CanvasRect}");
            }
            // The background may sit in the safe-area panel or directly below the page; a page
            // with neither is passed over.
            var back = page.Find("Panel_safearea/Image_back") ?? page.Find("Image_back");
            if (back != null && back.GetComponent<UIDialogBehaviour>() == null) wrong.Add($"{group}: {back.Path} cannot animate");
        }
        Assert.Empty(wrong);
    }
}
