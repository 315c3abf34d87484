using Kagemi.Engine;
using Kagemi.Tests.Desktop;

namespace Engine.Tests.Window;

/// <summary>Key chords at the real window whose presses and releases all reach it within one intake of events.</summary>
[Collection(WindowCollection.Name)]
public class QuickChordTests
{
    private const string Title = "素早いキー操作のテスト";

    private sealed class PasteProbe : Component
    {
        public int Pastes;

        protected override void OnUpdate()
        {
            if (Input.Control && Input.GetKeyDown(Key.V)) Pastes++;
        }
    }

    [WindowFact]
    public void A_quick_ctrl_v_is_seen_as_a_paste_each_time()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost(Title, dir, 270, 480));
        var host = (RaylibHost)runtime.Host;
        try
        {
            PasteProbe? probe = null;
            SceneManager.Register("Chord", _ => probe = new GameObject("Probe").AddComponent<PasteProbe>());
            SceneManager.Load("Chord");
            runtime.Frame();
            var person = new XDoTool(host, Title);
            for (var n = 1; n <= 3; n++)
            {
                // Sent while the loop is not looking: Ctrl is up again before any frame reads the keys.
                XDoTool.Run("key", "--window", person.Window, "ctrl+v");
                for (var frames = 0; frames < 120 && probe!.Pastes < n; frames++) runtime.Frame();
                Assert.True(probe!.Pastes == n, $"paste {n} was not seen within 120 frames ({probe.Pastes} pastes)");
            }
            Assert.True(KeyPressQueue.Active, "the window's key hook was not taken over");
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
