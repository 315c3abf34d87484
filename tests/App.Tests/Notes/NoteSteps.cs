using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Notes;

/// <summary>What the headless note tests do again and again: notes made by the API, the list opened from home.</summary>
internal static class NoteSteps
{
    public const string Rows = "Scroll View/Viewport/Content";

    public static void Until(ServedApp s, Func<bool> condition, string what) => s.Host.StepUntil(condition, NetSteps.ReplyFrames, what);

    public static List<GameObject> RowObjects(ServedApp s) =>
        s.App.Below("Canvas_note", Rows).Transform.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith("Button_Note", StringComparison.Ordinal)).ToList();

    public static string TitleOf(GameObject row) => row.Find("Image_frame/TMP_title")!.GetComponent<Text>()!.Value;

    /// <summary>A note made by the API, with <paramref name="photo"/> (JPEG or PNG bytes) as its first photo.</summary>
    public static void New(ServedApp s, int sword, string title, byte[]? photo = null) =>
        Assert.True(s.Await<bool>(done => new WebAPI().AppreciationNoteNew(sword, title, "本文 " + title, photo == null ? null : "2026040112000000.jpg", photo, null, null, done), "a new note"));

    public static void OpenListFromHome(ServedApp s)
    {
        s.App.ShowOnly("Canvas_home");
        s.Host.Step();
        s.Host.Tap(s.App.Below("Canvas_home", "Panel_safearea/Button_note"));
        Until(s, () => s.App.GroupOf("Canvas_note").GameObject.ActiveSelf && s.App.App.RunningTask == null, "the note list");
        s.Host.Step(2);
    }

    /// <summary>The swords' order numbers by id, as the server has them.</summary>
    public static Dictionary<int, int> Order(ServedApp s) =>
        s.Await<MasterSword[]?>(new WebAPI().MasterSwords, "the swords")!.ToDictionary(m => m.id, m => m.order_number);

    /// <summary>Steps until no picture or call is on its way.</summary>
    public static void Settle(ServedApp s)
    {
        Until(s, () => WebRequest.Running == 0, "the requests on their way");
        s.Host.Step(3);
    }
}
