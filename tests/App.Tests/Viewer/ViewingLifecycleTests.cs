using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>Viewings one after another: what stays loaded, what goes, the progress bar, failures and late answers.</summary>
public class ViewingLifecycleTests
{
    private static GameObject? Template(string address)
    {
        GameObject? template = null;
        AssetLoader.Load<GameObject>(address, t => template = t);
        return template;
    }

    private static GameObject? Progress => GameObject.FindGlobal("Canvas_indicator/Progress");

    [Fact]
    public void Back_releases_the_viewing_and_its_mode_assets_and_the_same_sword_opens_again_from_memory_without_a_bar()
    {
        using var rig = new ViewerRig();
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.SettleParameters();
        var template = Template("1001/Model/model");
        Assert.NotNull(template);
        // What the modes and the camera controller load for a viewing.
        string[] modeFiles = ["1001/Free/freemodedataset", "1001/Components/dataset", "1001/Navi/i18n/ja/dataset"];
        foreach (var address in modeFiles) AssetLoader.Load<TextAsset>(address, null);
        rig.StepUntil(() => modeFiles.All(AssetLoader.IsHeld) && AssetLoader.PercentComplete() == 1f, "the mode assets");

        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Button_back")!);

        Assert.Equal(InGame.Mode.Invalid, rig.Loader.Mode);
        Assert.False(rig.Loader.isLoading);
        foreach (var part in new[] { "Param/", "Free/", "Navi/", "Components/" }) Assert.Empty(rig.Handles(part));
        Assert.Equal(["1001/Model/model"], rig.Handles("Model/"));
        Assert.Null(GameObject.FindGlobal("Lights"));
        Assert.Null(InGame.CurrentModel);
        Assert.False(rig.Bar.ActiveSelf);
        // The cameras are made once and wait, switched off, for the next viewing.
        var camera = InGame.FindCamera(1)!;
        Assert.False(camera.GameObject.ActiveSelf);

        var answer = rig.Start(ViewerRig.Sword);
        var barShown = false;
        rig.StepUntil(() =>
        {
            barShown |= rig.Loader.isProgress || Progress != null;
            return answer.Given;
        }, "the second viewing");
        Assert.Equal([true], answer.Results);
        rig.SettleParameters();
        Assert.False(barShown, "the model was in memory: nothing to download, no bar");
        Assert.Equal(0, rig.Loader.downloadSize);
        Assert.Same(template, Template("1001/Model/model"));
        Assert.Same(camera, InGame.CurrentCamera);
        Assert.Single(GameObject.FindGlobal("Lights/TouchLightBaseFront")!.Transform.Children, c => c.GameObject.ActiveInHierarchy);

        // Another sword: the first one's model goes before the new one is asked for.
        InGame.Unload();
        rig.Start(ViewerRig.Other);
        Assert.Empty(rig.Handles("1001/Model/"));
    }

    [Fact]
    public void The_bar_shows_the_size_of_a_download_and_stays_away_once_the_bundle_is_cached()
    {
        using var rig = new ViewerRig();
        var bundle = AssetLoader.Catalog!.FindBundle(AssetLoader.Catalog.FindAsset("1001/Model/model")!.Bundle)!;
        var answer = rig.Start(ViewerRig.Sword);
        string? sizeText = null;
        rig.StepUntil(() =>
        {
            if (Progress?.Find("TMP_size")?.GetComponent<Text>() is { } size && size.GameObject.ActiveInHierarchy) sizeText = size.Value;
            return answer.Given;
        }, "the viewing with a download");
        Assert.Equal(bundle.Size, rig.Loader.downloadSize);
        Assert.NotNull(sizeText);
        Assert.EndsWith($"/{bundle.Size / (1024 * 1024):000.0}MB)", sizeText);
        Assert.Null(Progress);
        // Free mode holds the spinner while its own data comes, and gives it back.
        rig.StepUntil(() => !Indicator.Actived, "free mode's data");

        // Back while another sword downloads: the bar goes with the viewing.
        InGame.Unload();
        answer = rig.Start(ViewerRig.Other);
        rig.StepUntil(() => Progress != null, "the second sword's bar");
        InGame.Unload();
        rig.Host.Step();
        Assert.Null(Progress);
        // The loader's own count of the download ends with it; the viewing holds nothing more.
        rig.StepUntil(() => AssetLoader.PercentComplete() == 1f, "the abandoned download");
        Assert.False(Indicator.Actived);
        Assert.False(answer.Given);

        // Released and asked for again: the bundle is on disk now, so the bar does not come.
        InGame.Unload();
        InGameLoader.UnloadAsset("Model/");
        rig.Host.Step();
        answer = rig.Start(ViewerRig.Sword);
        var barShown = false;
        rig.StepUntil(() =>
        {
            barShown |= rig.Loader.isProgress || Progress != null;
            return answer.Given;
        }, "the viewing from the cache");
        Assert.False(barShown);
        Assert.Equal(0, rig.Loader.downloadSize);
    }

    [Fact]
    public void A_sword_that_cannot_load_says_so_with_a_way_back_and_opens_once_it_can()
    {
        using var rig = new ViewerRig();
        var answer = rig.Start(ViewerRig.Missing);
        rig.StepUntil(() => answer.Given && rig.Host.ReadMessageBox() != null, "the failure's message");

        Assert.Equal([false], answer.Results);
        var box = rig.Host.ReadMessageBox()!;
        Assert.Equal(rig.Loader.message_load_failed, box.Message);
        Assert.Equal(["戻る"], box.Buttons);
        Assert.False(Indicator.Actived, "no spinner behind the message");
        Assert.Null(Progress);
        Assert.Equal(-1, rig.Loader.onMemoryId);
        Assert.Empty(rig.Handles("Model/"));

        rig.Host.AnswerMessageBox("戻る");
        rig.Host.Step();
        Assert.False(rig.Loader.isLoading);
        Assert.Null(GameObject.FindGlobal("Lights"));
        Assert.Null(rig.Host.ReadMessageBox());

        // The same sword, its content now at hand, is not held to the earlier failure.
        AppManager.GameDataManager!.Find(ViewerRig.Missing)!.asset_id = ViewerRig.SwordAsset;
        Assert.True(rig.Open(ViewerRig.Missing));
        Assert.Equal("1001/Model/model", InGame.CurrentModel!.Name);
    }

    [Fact]
    public void A_second_viewing_while_one_loads_is_refused_and_answers_meant_for_an_ended_viewing_are_dropped()
    {
        using var rig = new ViewerRig();
        var first = rig.Start(ViewerRig.Sword);
        var second = rig.Start(ViewerRig.Other);
        // A catalog refreshed meanwhile does not change the sword of a viewing under way.
        AppManager.GameDataManager!.Find(ViewerRig.Sword)!.asset_id = ViewerRig.OtherAsset;
        rig.StepUntil(() => first.Given, "the first viewing");
        rig.Host.Step(5);
        Assert.Equal([true], first.Results);
        Assert.False(second.Given);
        Assert.Empty(rig.Handles("1002/"));
        Assert.Equal("1001/Model/model", Assert.Single(InGame.FindModel(1)).Name);
        AppManager.GameDataManager!.Find(ViewerRig.Sword)!.asset_id = ViewerRig.SwordAsset;

        // Ended before its model came: the model is kept for the next viewing but shown in none.
        InGame.Unload();
        rig.Host.Step();
        var ended = rig.Start(ViewerRig.Other);
        rig.StepUntil(() => rig.Handles("1002/Model/").Length == 1, "the model's load starting");
        InGame.Unload();
        rig.StepUntil(() => AssetLoader.PercentComplete() == 1f, "the ended viewing's loads");
        rig.Host.Step(5);
        Assert.False(ended.Given);
        Assert.Empty(InGame.FindModel(1));
        Assert.Equal(InGame.Mode.Invalid, rig.Loader.Mode);
        Assert.False(rig.Bar.ActiveSelf);

        // Ended while its files are still on their way, then the next sword at once.
        var late = rig.Start(ViewerRig.Sword);
        InGame.Unload();
        var next = rig.Start(ViewerRig.Other);
        rig.StepUntil(() => next.Given, "the next viewing");
        rig.SettleParameters();
        rig.Host.Step(10);

        Assert.False(late.Given);
        Assert.Null(rig.Host.ReadMessageBox());
        Assert.Equal("1002/Model/model", Assert.Single(InGame.FindModel(1)).Name);
        // One light from each file's entry, not one more from the ended viewing.
        Assert.Single(InGame.TouchLightBaseFront!.Transform.Children);
        Assert.Single(InGame.TouchLightBaseBack!.Transform.Children);
    }
}
