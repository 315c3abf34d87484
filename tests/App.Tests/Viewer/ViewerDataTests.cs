/*
 * Covers the two data sets behind free mode, SetFreeModeData and the camera path in DATA_SET, from
 * parsing up to asynchronous loading, plus the curve that CameraControl.GetPoint draws through the
 * path points. The parsing and curve tests work on plain values. The last test needs a
 * CameraPathRig, because loads answer through a callback only while frames are being stepped.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;

namespace KagemiApp.Tests.Viewer;

public class ViewerDataTests
{
    [Theory]
    [InlineData("{\"sword_line\": {\"top\": {\"x\": 1,")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"sword_line\": {\"top\": \"up\"}}")]
    [InlineData("")]
    public void Text_that_is_not_a_data_set_object_reads_as_none(string text)
    {
        Assert.Null(SetFreeModeData.Parse(text));
        // Swapping the key lets the same broken texts exercise the second parser under the name it
        // reads.
        Assert.Null(DATA_SET.Parse(text.Replace("sword_line", "camera_point")));
    }

    [Fact]
    public void Absent_parts_and_keys_read_as_zero_and_unknown_keys_are_skipped()
    {
        var empty = SetFreeModeData.Parse("{\"extra\": 3}")!;
        Assert.Equal(Vector3.Zero, empty.SL.Top);
        Assert.Equal(Vector3.Zero, empty.LC.TouchMoveLightPos);
        Assert.Equal(0f, empty.LC.MoveLightDif_back);

        // Mixes the partial cases: "top" lacks y, "bottom" is null, and one light value is given
        // while its counterpart is missing. The missing numbers must read as 0 without disturbing
        // those present.
        var some = SetFreeModeData.Parse("{\"sword_line\": {\"top\": {\"x\": 1, \"z\": 2}, \"bottom\": null}, \"light_control\": {\"moveLightDif_back\": 0.09, \"touchMoveLightPos\": {\"y\": 0.14}}}")!;
        Assert.Equal(new Vector3(1, 0, 2), some.SL.Top);
        Assert.Equal(0.09f, some.LC.MoveLightDif_back);
        Assert.Equal(0f, some.LC.MoveLightDif_front);
        Assert.Equal(new Vector3(0, 0.14f, 0), some.LC.TouchMoveLightPos);

        Assert.Equal(0f, DATA_SET.Parse("{}")!.CP.Init);
    }

    [Fact]
    public void A_path_point_is_a_list_of_three_or_else_its_object_and_unloading_zeroes_the_points()
    {
        // "top" is a proper list of three. "middle" has two numbers, so the "_middle" object is
        // used instead. "bottom" has four and no object to fall back on, so it becomes zero.
        var set = DATA_SET.Parse("{\"camera_point\": {\"init\": 0.3, \"near_limit\": 0.05, \"t_init\": 0.2, \"top\": [1, 2, 3], \"middle\": [4, 5], \"_middle\": {\"x\": 7, \"y\": 8, \"z\": 9}, \"bottom\": [1, 2, 3, 4]}}")!;
        Assert.Equal((0.3f, 0.05f, 0.2f), (set.CP.Init, set.CP.Near_limit, set.CP.T_init));
        Assert.Equal(new Vector3(1, 2, 3), set.CP.Top);
        Assert.Equal(new Vector3(7, 8, 9), set.CP.Middle);
        Assert.Equal(Vector3.Zero, set.CP.Bottom);
        set.Unload();
        Assert.Equal((Vector3.Zero, Vector3.Zero), (set.CP.Top, set.CP.Middle));
    }

    [Fact]
    public void A_middle_point_on_the_line_between_the_ends_gives_a_straight_curve()
    {
        Vector3 top = new(0, 0, 0.7f), bottom = new(0.02f, 0, -0.2f);
        // The middle sits at 0.3 of the way, not halfway, so the curve must stay straight even
        // with unevenly spaced points.
        var middle = Vector3.Lerp(top, bottom, 0.3f);
        // 0.125 is exact in binary, so s reaches 1 without rounding and nine points are tested,
        // both ends included.
        for (var s = 0f; s <= 1; s += 0.125f)
        {
            var p = CameraControl.GetPoint(top, middle, bottom, s);
            // The cross product with a unit direction has the length of the perpendicular distance
            // from the line.
            var off = Vector3.Cross(p - top, Vector3.Normalize(bottom - top)).Length();
            Assert.True(off < 1e-6f, $"the point at {s} is {off} off the line");
        }
        // Outside 0..1 the curve stays at its ends.
        Assert.True(Vector3.Distance(top, CameraControl.GetPoint(top, middle, bottom, -0.5f)) < 1e-6f);
        Assert.True(Vector3.Distance(bottom, CameraControl.GetPoint(top, middle, bottom, 1.5f)) < 1e-6f);
    }

    [Fact]
    public void The_built_data_set_lies_along_the_blade_and_a_late_answer_after_unload_is_dropped()
    {
        using var rig = new CameraPathRig();
        var line = rig.FreeData.SL;
        Assert.True(line.Top.Z > 0.3f && line.Bottom.Z < 0, $"the blade line runs from {line.Top} to {line.Bottom}");
        Assert.NotEqual(rig.FreeData.LC.MoveLightDif_front, rig.FreeData.LC.MoveLightDif_back);
        Assert.True(rig.FreeData.LC.TouchMoveLightPos.Y > 0);

        var answers = new List<SetFreeModeData?>();
        // A broken data set must still answer, exactly once and with null, so that a caller is not
        // left waiting.
        SetFreeModeData.Load(CameraPathRig.BrokenPath, answers.Add);
        rig.Content.StepUntil(() => answers.Count > 0, "the broken data set");
        Assert.Null(Assert.Single(answers));

        answers.Clear();
        SetFreeModeData.Load(1002, answers.Add);
        // Unload comes before any frame is stepped, while the load is still under way. The load
        // may finish, but its callback must not run.
        SetFreeModeData.Unload();
        rig.Content.StepUntil(() => !Indicator.Actived, "the load of 1002 finishing");
        rig.Host.Step(3);
        Assert.Empty(answers);
        // Loading the same id again must answer normally, so the earlier unload cancels just the
        // request that was pending then.
        SetFreeModeData.Load(1002, answers.Add);
        rig.Content.StepUntil(() => answers.Count > 0, "a fresh load of 1002");
        Assert.NotNull(answers[0]);
    }
}
