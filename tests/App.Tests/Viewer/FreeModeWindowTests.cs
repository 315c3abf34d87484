using Kagemi.Engine;
using KagemiApp.FreeMode;
using KagemiApp.Networking;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// Free mode in the real window, handled through the display server as a person at a mouse and
/// keyboard would: the recorded gestures with their checks at the window's own frame rate, then each
/// built sword's front, back after a flick, and the touch light raking the hamon near the tip, saved
/// in artifacts/screenshots/free for the contact sheet.
/// </summary>
public class FreeModeWindowTests : IDisposable
{
    private readonly WindowJourney journey = new("影見 free mode journey", "free");

    public void Dispose() => journey.Dispose();

    private static int[] BuiltSwords() =>
        AssetLoader.Catalog!.Assets.Select(a => a.Address.Split('/')).Where(p => p.Length == 3 && p[1] == "Model" && p[2] == "model")
            .Select(p => int.Parse(p[0])).Order().ToArray();

    private FreeModeControl Open(int asset)
    {
        var shown = new List<bool>();
        InGame.Load(InGame.Mode.Free, asset, shown.Add);
        journey.Until(() => shown.Count > 0, $"the viewing of {asset}");
        Assert.True(shown[0], $"the sword of asset {asset} did not open");
        // As the detail page does once the sword is shown: the app's pages make way for the viewer's.
        foreach (var group in journey.App.canvas_group) AppManager.CanvasGroupHide(group);
        var loader = InGameLoader.Instance!;
        journey.Until(() => FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived
            && loader.lightDB != null && loader.reflectionProbeDB != null && loader.backgroundDB != null, "free mode with its scene files");
        var free = FreeModeControl.Instance!;
        journey.Until(() => free.NamePlate!.GameObject.ActiveSelf, "the name plate");
        journey.Step(40);
        return free;
    }

    /// <summary>Plays the script stretch by stretch; after each checkpoint's stretch <paramref name="check"/> looks.</summary>
    private void Play(InputScript script, FreeModeControl free, Action<string, FreeModeScriptTests.Pose, FreeModeScriptTests.Pose> check)
    {
        InputScript.Event? from = null;
        var before = FreeModeScriptTests.Pose.Now(free);
        foreach (var c in script.Checks)
        {
            using var run = XDoToolScript.Start(XDoToolScript.Commands(script, journey.Person.Window, from, c));
            journey.Until(() => run.HasExited, $"xdotool playing up to '{c.Name}'");
            Assert.True(run.ExitCode == 0, $"xdotool failed: {run.StandardError.ReadToEnd()}");
            journey.Until(() => !free.IsRotating, "the turn to end");
            journey.Step(10);
            var after = FreeModeScriptTests.Pose.Now(free);
            check(c.Name, before, after);
            (before, from) = (after, c);
        }
    }

    [WindowFact]
    public void The_recorded_gestures_and_each_swords_front_back_and_raking_light_by_mouse_and_keys()
    {
        journey.Start();
        journey.SignIn();
        var swords = BuiltSwords();
        Assert.NotEmpty(swords);
        AppManager.GameDataManager!.SetMasterData(swords.Select(a => new MasterSwordWithDetail { id = a, asset_id = a }).ToArray());

        var free = Open(swords[0]);
        Play(InputScript.Load(FreeModeScriptTests.SCRIPT), free, (name, before, after) =>
        {
            FreeModeScriptTests.Expect(name, before, after, live: true);
            journey.Save("gesture-" + name.Replace('_', '-'));
        });
        InGame.Unload();
        journey.Step(5);

        var views = InputScript.Load("sword-views.input");
        foreach (var asset in swords)
        {
            free = Open(asset);
            Play(views, free, (name, _, after) =>
            {
                Assert.Equal(name != "back", after.Front);
                if (name == "light") Assert.True(after.T < 0.25f, $"the camera is at t = {after.T}, not near the tip");
                journey.Save($"{asset}-{name}");
            });
            InGame.Unload();
            journey.Step(5);
        }
    }
}
