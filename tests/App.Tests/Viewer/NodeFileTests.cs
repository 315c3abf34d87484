/*
 * Checks how a node file is read and judged, without opening a viewing. TourFixture's Step and
 * File write well-formed node data for most cases, while files broken in their structure are
 * spelled out as raw JSON. Parsing yields a NodeDatabase; Build then links its steps, Find looks
 * one up by id, and NodeFileCheck.CanRun decides whether the tour may start at all.
 */
using System.Globalization;
using System.Numerics;
using KagemiApp.NaviMode;
using static KagemiApp.Tests.Viewer.TourFixture;

namespace KagemiApp.Tests.Viewer;

/// <summary>Reading a node file: its number texts, its chain, its curves, and whether it can run at all.</summary>
public class NodeFileTests
{
    /// <summary>
    /// Missing parts count as zero, so "7" gives (7, 0, 0), and a fourth part is ignored. One part
    /// that is not a number fails the whole text; "1;2;3" is a single such part, as only commas
    /// separate.
    /// </summary>
    [Theory]
    [InlineData("1.5,-2,3", true, 1.5f, -2f, 3f)]
    [InlineData(" 4 , 5 ,6 ", true, 4f, 5f, 6f)]
    [InlineData("1,2", true, 1f, 2f, 0f)]
    [InlineData("7", true, 7f, 0f, 0f)]
    [InlineData("", true, 0f, 0f, 0f)]
    [InlineData("1e-3,0,0,9", true, 0.001f, 0f, 0f)]
    [InlineData("1,x,3", false, 0f, 0f, 0f)]
    [InlineData("1;2;3", false, 0f, 0f, 0f)]
    public void Three_numbers_read_the_same_in_every_locale_and_parts_left_off_are_zero(string text, bool readable, float x, float y, float z)
    {
        var before = CultureInfo.CurrentCulture;
        // A decimal comma would split "1.5" differently, or read "1,5" as one number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // The culture is put back even when an assertion throws, so that it does not leak into
        // later tests on this thread.
        try
        {
            Assert.Equal(readable, NodeVector.TryParse(text, out var v));
            if (readable) Assert.Equal(new Vector3(x, y, z), v);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_chain_links_the_steps_in_file_order_and_find_takes_the_first_of_an_id()
    {
        // The ids are out of order and 1 occurs twice, which shows that the chain follows the
        // position in the file and neither sorts nor drops steps. Find(1) gives the second step;
        // the fourth is still linked.
        var db = Parse(Step(3, "", text: "a"), Step(1, "", text: "b"), Step(2, "", text: "c"), Step(1, "", text: "d"))!;
        db.Build();
        var n = db.MasterData;
        Assert.Equal([3, 1, 2, 1], n.Select(x => x.Id));
        Assert.Null(n[0].Prev);
        Assert.Null(n[^1].Next);
        for (var i = 1; i < n.Count; i++)
        {
            Assert.Same(n[i - 1], n[i].Prev);
            Assert.Same(n[i], n[i - 1].Next);
        }
        Assert.Same(n[1], db.Find(1));
        Assert.Null(db.Find(9));
    }

    /// <summary>
    /// The table ends at 40: that number still has its own curve, while 41 and -1 lie outside and
    /// fall back to Linear.
    /// </summary>
    [Theory]
    [InlineData(0, Easing.Type.Linear)]
    [InlineData(37, Easing.Type.BackOut)]
    [InlineData(40, Easing.Type.BackOutIn)]
    [InlineData(41, Easing.Type.Linear)]
    [InlineData(-1, Easing.Type.Linear)]
    public void An_easing_number_the_table_does_not_have_moves_evenly(int easing, Easing.Type curve) =>
        Assert.Equal(curve, new NodeTransition { easing = easing }.Curve);

    /// <summary>
    /// Each row holds a name, a file and whether it may run. A step needs a text or a zone: the
    /// second step of the good tour has no text but can be left through its zone, while a step with
    /// neither is refused. A picture the content lacks stops the tour, missing narration does not.
    /// </summary>
    public static TheoryData<string, string, bool> Files => new()
    {
        { "a good tour", File(Step(1, "0,1,0", "90,0,0", text: "一", image: "image_01", audio: "voice_01"), Step(2, "", action: 1, min: "0,0,0", max: "1,0,1")), true },
        { "narration the content lacks", File(Step(1, "0,1,0", text: "一", audio: "voice_99")), true },
        { "not JSON", "{\"masterData\":[", false },
        { "no steps", "{\"masterData\":[]}", false },
        { "no list", "{}", false },
        { "a null step", "{\"masterData\":[null]}", false },
        { "a step without its move", "{\"masterData\":[{\"id\":1,\"action\":{},\"view\":{\"text\":\"一\"}}]}", false },
        { "a step without its view", "{\"masterData\":[{\"id\":1,\"action\":{},\"transition\":{}}]}", false },
        { "a position that is not numbers", File(Step(1, "0,one,0", text: "一")), false },
        { "a zone that is not numbers", File(Step(1, "", action: 1, min: "a", max: "1,0,1", text: "一")), false },
        { "an action type there is none of", File(Step(1, "", action: 2, text: "一")), false },
        { "a step with no text and no zone", File(Step(1, "0,1,0")), false },
        { "a picture the content lacks", File(Step(1, "0,1,0", text: "一", image: "image_99")), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_tour_runs_only_when_every_step_can_show_and_be_left(string what, string file, bool runs)
    {
        // Just these two names count as present, so image_99 and voice_99 are the missing ones.
        var has = new HashSet<string> { "image_01", "voice_01" };
        // Parsing must return even for text that is not JSON, as an exception here would fail the
        // row. The row's name is the message, since true or false alone would not tell which file
        // failed.
        Assert.True(runs == NodeFileCheck.CanRun(SceneJson.Parse<NodeDatabase>(file), has.Contains), what);
    }
}
