using Kagemi.Engine;

namespace KagemiApp.Tests.Net;

internal static class NetSteps
{
    /// <summary>Frames to wait for a reply over loopback; a frame of the idle app is a fraction of a millisecond.</summary>
    public const int ReplyFrames = 200_000;

    /// <summary>Calls an endpoint and steps frames until its callback has run, which it must do exactly once.</summary>
    public static T Await<T>(HeadlessHost host, Action<Action<T>> call, string what)
    {
        var answers = new List<T>();
        call(answers.Add);
        host.StepUntil(() => answers.Count > 0, ReplyFrames, what);
        host.Step(3);
        return Assert.Single(answers);
    }
}
