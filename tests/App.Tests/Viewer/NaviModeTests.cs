/*
 * Runs the built tour in the test host by way of TourRig: a test opens a viewing, taps the tour's
 * own buttons and compares window, voice, camera, loaded files and log with the node list.
 * Node.Current tells which step is running and is null once the tour has ended. The tests about
 * missing content take an address out of the catalog before they open the tour, so that loading
 * already finds it gone. Because much of the loading spans frames, checks on a step come after a
 * wait for it.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.NaviMode;

namespace KagemiApp.Tests.Viewer;

/// <summary>The guided tour in a real viewing: the built sword's node file, pictures and narration from the server inside the app.</summary>
public class NaviModeTests
{
    [Fact]
    public void The_built_tour_runs_step_by_step_in_file_order_to_free_mode_and_logs_its_last_step()
    {
        using var rig = new TourRig();
        var nodes = rig.Open();
        Assert.True(nodes.Count >= 6, $"the tour has {nodes.Count} steps");
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            rig.AwaitStep(i);
            // The first step has nothing before it, so Prev is hidden at i = 0 and shown from i =
            // 1 on. Next stays on the last step as well, since its tap there leaves for free mode.
            Assert.Equal(i > 0, rig.Prev.ActiveSelf);
            Assert.True(rig.Next.ActiveSelf);
            Assert.Equal(Encyclopedia.Build(node.View!.text), rig.WindowBText.Value);
            Assert.EndsWith("/Navi/i18n/ja/" + node.View.audio, rig.Voice.Clip!.Name);
            // The step has arrived: the camera and the sword are at its viewpoint.
            var camera = InGame.CurrentCamera!.Transform;
            Assert.True(Vector3.Distance(node.Transition!.camera.Position, camera.Position) < 1e-5f, $"step {i + 1}: the camera is at {camera.Position}");
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so this bound allows a difference of about half a degree.
            Assert.True(Quaternion.Dot(node.Transition.model.Rotation, InGame.CurrentModel!.Transform.Rotation) > 0.99999f);
            Assert.Equal(i + 1 < nodes.Count ? nodes[i + 1] : null, node.Next);
            rig.Tap(rig.Next);
        }

        Assert.Equal(InGame.Mode.Free, rig.Viewer.Loader.Mode);
        Assert.Null(Node.Current);
        Assert.False(rig.Voice.IsPlaying);
        Assert.False(rig.WindowB.ActiveSelf);
        // The log is written when the tour is left and not at each step, so a full run leaves just
        // the last step's id.
        Assert.Equal([nodes[^1].Id], rig.LoggedSteps());
        // What the tour loaded went with it; free mode holds at most its first files again, fetched ahead.
        string[] ahead = [NaviModeControl.NodeFilePath(ViewerRig.SwordAsset), NaviModeControl.AssetPath(nodes[0].View!.image), NaviModeControl.AssetPath(nodes[0].View!.audio)];
        // Assert.Subset takes the allowed set first. The fetch ahead may have got to any point by
        // now, so none, some or all of the three addresses may be held, but no file of a later
        // step.
        Assert.Subset(ahead.ToHashSet(), rig.Viewer.Handles("Navi/").ToHashSet());
        // The sword is back on its stand, front up, for free mode.
        Assert.True(Vector3.Transform(Vector3.UnitY, InGame.CurrentModel!.Transform.Rotation).Y > 0.99f);
        Assert.True(InGame.BackgroundFront!.ActiveSelf);
    }

    [Fact]
    public void Free_mode_fetches_the_tours_first_step_ahead_so_the_switch_runs_it_at_once()
    {
        using var rig = new TourRig();
        var answer = rig.Viewer.Start(TourRig.Sword);
        // Both conditions are needed: the count shows that all three files were asked for, the
        // progress that they have arrived. Progress alone could be complete before the picture and
        // narration were requested.
        rig.Viewer.StepUntil(() => answer.Given && rig.Viewer.Handles("/Navi/").Length == 3 && AssetLoader.PercentComplete() == 1f,
            "the tour's node file, first picture and narration fetched in free mode");

        InGame.ChangeMode(InGame.Mode.Navi);
        // No frame between: the switch found the node file in and ran its first step, whose files are in too.
        var first = Assert.IsType<Node>(Node.Current);
        Assert.Same(rig.Navi.DB!.MasterData[0], first);
        foreach (var name in new[] { first.View!.image, first.View.audio })
        {
            Assert.Contains(NaviModeControl.AssetPath(name), rig.Viewer.Handles("/Navi/"));
            Assert.Equal(1f, AssetLoader.PercentComplete(NaviModeControl.AssetPath(name)));
        }
        rig.AwaitStep(0);

        // Back in free mode the tour's files are fetched again, as leaving the tour released them; a viewing left before they come keeps none.
        InGame.ChangeMode(InGame.Mode.Free);
        // Asked for after free mode's first frame, whose drawing the decoding would slow.
        Assert.Empty(rig.Viewer.Handles("/Navi/"));
        rig.Host.Step();
        // After one frame only the node file is held. The picture and narration are named inside
        // it, so they can be asked for only once it has been read.
        Assert.Single(rig.Viewer.Handles("/Navi/"));
        rig.Viewer.StepUntil(() => rig.Viewer.Handles("/Navi/").Length == 3 && AssetLoader.PercentComplete() == 1f, "the tour's first files fetched again");

        // Passing through the tour and back starts the fetch ahead once more. One frame is enough
        // to ask for the node file, and the viewing is then unloaded without waiting for the
        // answer.
        InGame.ChangeMode(InGame.Mode.Navi);
        InGame.ChangeMode(InGame.Mode.Free);
        rig.Host.Step();
        InGame.Unload();
        // The late answer must have been handled before the check below; looking sooner would find
        // no handles merely because nothing had come back yet.
        rig.Viewer.StepUntil(() => AssetLoader.PercentComplete() == 1f && Runtime.Current.AsideWork == 0, "the node file fetched ahead answering");
        Assert.Empty(rig.Viewer.Handles("/Navi/"));
    }

    [Fact]
    public void Previous_runs_a_step_again_and_leaving_early_stops_its_narration_and_logs_it_and_the_next_tour_starts_afresh()
    {
        using var rig = new TourRig();
        var nodes = rig.Open();
        var first = nodes[0].View!.audio;
        rig.Tap(rig.Next);
        rig.AwaitStep(1);
        Assert.True(rig.Prev.ActiveSelf);

        rig.Tap(rig.Prev);
        // The old step's window and picture go before the move back starts.
        Assert.False(rig.WindowB.ActiveSelf);
        Assert.False(rig.PictureShown);
        rig.AwaitStep(0);
        Assert.Equal(Encyclopedia.Build(nodes[0].View!.text), rig.WindowBText.Value);
        Assert.False(rig.Prev.ActiveSelf);
        // The first step's narration has started twice, once on opening the tour and once on
        // coming back. The clip's name has its folder in front, hence the comparison of endings.
        Assert.Equal(2, rig.Host.Audio.Played.Count(p => p.Player == "VOICE" && p.Clip.EndsWith(first)));

        rig.Tap(rig.Next);
        rig.AwaitStep(1);
        // This one button switches both ways: its first tap leaves the tour, the second enters it
        // again and the third leaves it again.
        var mode = rig.Bar.Find("Panel_safearea/Button_mode")!;
        rig.Tap(mode);
        Assert.Equal(InGame.Mode.Free, rig.Viewer.Loader.Mode);
        Assert.False(rig.Voice.IsPlaying);
        Assert.Null(Node.Current);
        // Step 1 was shown twice, yet only the step on screen at the moment of leaving is logged.
        Assert.Equal([nodes[1].Id], rig.LoggedSteps());

        rig.Tap(mode);
        var again = rig.AwaitStep(0);
        // The second tour has node objects of its own, so nothing kept in the first tour's nodes,
        // such as a finished move, carries over.
        Assert.NotSame(nodes[0], again[0]);
        rig.Tap(mode);
        // The second tour was left on its first step, so that id is added after the one from the
        // first tour.
        Assert.Equal([nodes[1].Id, again[0].Id], rig.LoggedSteps());
    }

    [Fact]
    public void A_term_tapped_in_the_text_opens_window_A_with_its_explanation_and_closing_it_returns_to_the_step()
    {
        using var rig = new TourRig();
        var nodes = rig.Open();
        var index = nodes.ToList().FindIndex(n => Encyclopedia.Build(n.View!.text).Contains("<link=", StringComparison.Ordinal));
        // FindIndex gives -1 when no text has a link; stopping here gives a clear message before
        // the index is used on the list.
        Assert.True(index >= 0, "no step of the tour names a glossary term");
        // A tap on step i leads to step i + 1, so the loop ends on the step with the term, and
        // does nothing if that is the first one.
        for (var i = 0; i < index; i++)
        {
            rig.Tap(rig.Next);
            rig.AwaitStep(i + 1);
        }
        rig.Host.Step(40);
        var text = rig.WindowBText;
        // The link's id is the keyword by which the encyclopedia finds the article, and also the
        // key to the link's place on the screen.
        var keyword = text.Layout().Links[0].Id;
        var article = Encyclopedia.Find(keyword)!;

        rig.Host.TapAt(text.GetLinkCanvasRects(keyword)[0].Center);
        Assert.True(rig.WindowA.ActiveSelf);
        Assert.False(rig.WindowB.ActiveSelf);
        Assert.Equal("「" + article.Term + "」", rig.Bar.Find("Panel_safearea/Image_windowA/TMP_term")!.GetComponent<Text>()!.Value);
        Assert.Equal(Encyclopedia.Build(article.Explanation!), rig.Bar.Find("Panel_safearea/Image_windowA/Scroll View/Viewport/Content")!.GetComponent<Text>()!.Value);
        // Opening the explanation hides the step's window but does not end the step, which is why
        // closing it can bring the same text back.
        Assert.Same(nodes[index], Node.Current);

        rig.Tap(rig.Bar.Find("Panel_safearea/Image_windowA/Button_close")!);
        Assert.False(rig.WindowA.ActiveSelf);
        Assert.True(rig.WindowB.ActiveSelf);
        Assert.Equal(index > 0, rig.Prev.ActiveSelf);
        Assert.Equal(Encyclopedia.Build(nodes[index].View!.text), text.Value);
        rig.Tap(rig.Next);
        rig.AwaitStep(index + 1);
    }

    /// <summary>
    /// The first case loses the node file itself, the second a single picture. Both must end in the
    /// same message before any step has run.
    /// </summary>
    [Theory]
    [InlineData("1001/Navi/i18n/ja/dataset")]
    [InlineData("1001/Navi/i18n/ja/image_03")]
    public void A_tour_whose_file_or_a_picture_is_missing_says_so_and_goes_to_free_mode_rather_than_stopping_part_way(string missing)
    {
        using var rig = new TourRig();
        Assert.True(Catalog().Remove(missing));
        Assert.True(rig.Viewer.Open(TourRig.Sword, InGame.Mode.Navi));
        // No step will start here, so the test waits for the message box and not for a step.
        rig.Viewer.StepUntil(() => rig.Host.ReadMessageBox() != null, "the message");

        var box = rig.Host.ReadMessageBox()!;
        Assert.Equal(rig.Navi.message_tour_broken, box.Message);
        Assert.Equal(["自由鑑賞へ"], box.Buttons);
        Assert.True(rig.Navi.Broken);
        Assert.Null(Node.Current);
        Assert.False(rig.WindowB.ActiveSelf);
        // The switch to free mode comes only after the answer; until then the tour stays marked as
        // broken with no current step.
        rig.Host.AnswerMessageBox("自由鑑賞へ");
        rig.Host.Step(2);
        Assert.Equal(InGame.Mode.Free, rig.Viewer.Loader.Mode);
        Assert.Null(NaviModeControl.Instance);
    }

    /// <summary>
    /// Missing narration is tolerated where a missing picture is not, since the text still carries
    /// the step.
    /// </summary>
    [Fact]
    public void A_step_whose_narration_is_missing_runs_silent_with_its_text()
    {
        using var rig = new TourRig();
        Assert.True(Catalog().Remove("1001/Navi/i18n/ja/voice_02"));
        var nodes = rig.Open();
        rig.Tap(rig.Next);
        // Waiting until loading is complete, and then ten frames more, gives any narration time to
        // start, so silence after that means none is coming.
        rig.Viewer.StepUntil(() => Node.Current == nodes[1] && rig.WindowB.ActiveSelf && rig.PictureShown && AssetLoader.PercentComplete() == 1f, "step 2 with its window and picture");
        rig.Host.Step(10);
        Assert.False(rig.Voice.IsPlaying);
        Assert.Equal(Encyclopedia.Build(nodes[1].View!.text), rig.WindowBText.Value);
        Assert.Null(rig.Host.ReadMessageBox());
    }

    // The content catalog the app holds; a test takes one address out as if it had never been built.
    private static Dictionary<string, CatalogAsset> Catalog() =>
        (Dictionary<string, CatalogAsset>)typeof(ContentCatalog)
            .GetField("assets", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(AssetLoader.Catalog)!;
}
