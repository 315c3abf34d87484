using System.Globalization;
using KagemiApp.NaviMode;

namespace KagemiApp.Tests.Viewer;

/// <summary>Node files written for a test, one step at a time, in the shape the content builder writes.</summary>
internal static class TourFixture
{
    public static string Step(int id, string camera, string cameraRotation = "", string model = "", float duration = 0, int easing = 0,
        int action = 0, string min = "", string max = "", string text = "", string image = "", string audio = "") =>
        $$$"""
        {"id":{{{id}}},
         "action":{"type":{{{action}}},"collision":{"min":"{{{min}}}","max":"{{{max}}}"}},
         "transition":{"easing":{{{easing}}},"duration":{{{duration.ToString(CultureInfo.InvariantCulture)}}},
           "camera":{"position":"{{{camera}}}","rotation":"{{{cameraRotation}}}"},
           "light":{"position":"","rotation":""},
           "model":{"position":"","rotation":"{{{model}}}"}},
         "view":{"image":"{{{image}}}","audio":"{{{audio}}}","text":"{{{text}}}"}}
        """;

    public static string File(params string[] steps) => "{\"masterData\":[" + string.Join(",", steps) + "]}";

    public static NodeDatabase? Parse(params string[] steps) => SceneJson.Parse<NodeDatabase>(File(steps));

    /// <summary>Puts a tour of these steps in place of the running one and runs its first step.</summary>
    public static IReadOnlyList<Node> Run(params string[] steps)
    {
        var db = Parse(steps)!;
        Assert.True(NodeFileCheck.CanRun(db, _ => true), "the fixture cannot run");
        db.Build();
        db.MasterData[0].Run();
        return db.MasterData;
    }
}
