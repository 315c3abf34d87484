/*
 * Checks the busy spinner and the download panel through the static Indicator calls and the
 * objects a booted app puts on its screen. Each test boots an app, steps it until ready, calls
 * Start, Stop or Progress and then reads the outcome by object path. Start and Stop feed a busy
 * count that Actived reports, while Progress drives the bar, the size text and the panel's
 * visibility. A frame is stepped before visibility is asserted, whereas the bar's scale can be
 * read right after a call.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Feedback;

/// <summary>The busy spinner and the download panel, read from the screen.</summary>
public class IndicatorTests
{
    private const string Spinner = "Canvas_indicator/Loading";
    private const string SpinnerImage = Spinner + "/Image_spinner";
    private const string Panel = "Canvas_indicator/Progress";
    private const string Bar = Panel + "/DL/image_bar";
    private const string Size = Panel + "/TMP_size";
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// The bar's fill is its horizontal scale, from 0 for empty to 1 for full.
    /// </summary>
    private static float BarScale(BootedApp app) => app.Object(Bar).Transform.LocalScale.X;

    [Fact]
    public void The_spinner_turns_while_anything_is_counted_busy_and_hides_at_every_stop()
    {
        using var app = new BootedApp();
        app.StepUntilReady();

        // Two starts, so that the first Stop below leaves one operation counted.
        Indicator.Start();
        Indicator.Start();
        // Rounding absorbs the float error of the Euler angles, so a set of whole degrees can be
        // compared exactly.
        var angles = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            app.Host.Step();
            angles.Add(MathF.Round(app.Object(SpinnerImage).Transform.LocalEulerAngles.Z));
        }
        Assert.True(app.Host.IsVisible(Spinner));
        // The picture jumps in twelve steps of 30 degrees, 0 to 330. An angle in between would add
        // an extra element and fail the comparison.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 30f).ToHashSet(), angles);

        // Visibility and the count part ways here: the spinner hides at this Stop although the
        // count is still one.
        Indicator.Stop();
        app.Host.Step();
        Assert.False(app.Host.IsVisible(Spinner));
        Assert.True(Indicator.Actived, "one operation is still under way");
        Indicator.Stop();
        Assert.False(Indicator.Actived);
        // This Stop arrives with the count already at zero, and the Start and Stop after it must
        // again end with nothing busy.
        Indicator.Stop();
        Indicator.Start();
        Indicator.Stop();
        Assert.False(Indicator.Actived, "a stop too many was not counted");
    }

    [Fact]
    public void A_resting_loop_is_asked_back_for_every_step_of_the_spinner_and_draws_only_those_frames()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        Indicator.Start();
        app.Host.Step();
        var angle = app.Object(SpinnerImage).Transform.LocalEulerAngles.Z;
        for (var turn = 0; turn < 3; turn++)
        {
            // The loop has to come to rest first, otherwise a frame wanted for another reason
            // would be drawn and spoil the count below.
            app.Host.StepUntil(() => !app.Runtime.FrameWanted, 10, "the frames after a step");
            var due = app.Runtime.NextFrameAt;
            // Twelve steps a second put the next wake-up at most 1/12 s ahead.
            Assert.InRange(due - Time.Now, 0f, 1f / 12);
            // Taken before the wait, so that exactly one more rendered frame proves that the steps
            // before the due time drew nothing.
            var drawn = app.Host.Renderer.FramesRendered;
            app.Host.StepUntil(() => Time.Now >= due, 10, "the spinner's next step");
            Assert.Equal(drawn + 1, app.Host.Renderer.FramesRendered);
            var next = app.Object(SpinnerImage).Transform.LocalEulerAngles.Z;
            Assert.NotEqual(angle, next);
            angle = next;
        }
        Indicator.Stop();
    }

    [Fact]
    public void The_bar_creeps_one_fixed_step_per_call_never_passes_the_loaded_fraction_and_fills_at_the_end()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var step = Time.FixedDeltaTime;

        // A call moves the bar by one step but not beyond its fraction: the call with 0 leaves it
        // at 0 and the call with 0.5 brings it to one step.
        Indicator.Progress(0, 3 * MiB);
        Indicator.Progress(0.5f, 3 * MiB);
        app.Host.Step();
        Assert.True(app.Host.IsVisible(Panel));
        Assert.Equal(step, BarScale(app), 5);
        // The text follows the fraction passed in, not the creeping bar: half of 3 MiB is 1.5 MiB,
        // shown as 001.0.
        Assert.Equal(i18n.Download + "(001.0MB/003.0MB)", app.Host.TextOf(Size));
        Assert.Equal(i18n.Loading, app.Host.TextOf(Panel + "/TMP_label"));

        // Two and a half steps put the cap between two steps. The bar goes from 1 to 2 steps, then
        // to 2.5 instead of 3, and stays there.
        var target = 2.5f * step;
        Indicator.Progress(target, 3 * MiB);
        Assert.Equal(2 * step, BarScale(app), 5);
        Indicator.Progress(target, 3 * MiB);
        Assert.Equal(target, BarScale(app), 5);
        Indicator.Progress(target, 3 * MiB);
        Assert.Equal(target, BarScale(app), 5);

        // A fraction of 1 skips the creeping and fills the bar in one call, without changing its
        // height.
        Indicator.Progress(1, 3 * MiB);
        Assert.Equal(1f, BarScale(app));
        Assert.Equal(1f, app.Object(Bar).Transform.LocalScale.Y);

        // A negative fraction ends the download: the panel and size text go away and the bar
        // returns to 0, ready for the next one.
        Indicator.Progress(-1, 0);
        app.Host.Step();
        Assert.False(app.Host.IsVisible(Panel));
        Assert.False(app.Object(Size).ActiveSelf);
        Assert.Equal(0f, BarScale(app));

        // The pace is the engine's fixed step, whatever it is set to.
        Time.FixedDeltaTime = 0.1f;
        // The bar starts from 0 again, so a single call shows the new step directly.
        Indicator.Progress(0.5f, 3 * MiB);
        Assert.Equal(0.1f, BarScale(app), 5);
        Assert.True(app.Object(Size).ActiveSelf);
    }

    /// <summary>
    /// Both numbers are cut to whole MiB and padded to three digits, so 0.999 of 3 MiB shows 002
    /// and 1234 MiB keeps its four digits. The 0.7 case depends on float arithmetic: 0.7f is
    /// slightly below 0.7, and its exact product with 10 MiB is 7340031.875, which would be cut to
    /// 6. As a float the product rounds to 7340032, exactly 7 MiB.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3 * MiB, "(001.0MB/003.0MB)")]
    [InlineData(0.5f, 500_000, "(000.0MB/000.0MB)")]
    [InlineData(1f, 7 * MiB + 1000, "(007.0MB/007.0MB)")]
    [InlineData(0.5f, 1234 * MiB, "(617.0MB/1234.0MB)")]
    [InlineData(0.7f, 10 * MiB, "(007.0MB/010.0MB)")]
    [InlineData(0.999f, 3 * MiB, "(002.0MB/003.0MB)")]
    public void The_size_text_counts_whole_megabytes_of_the_loaded_fraction(float percent, long size, string numbers)
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        Indicator.Progress(percent, size);
        app.Host.Step();
        Assert.Equal(i18n.Download + numbers, app.Host.TextOf(Size));
        Assert.True(app.Host.IsVisible(Size));
    }

    [Fact]
    public void A_download_of_unknown_size_shows_the_bar_without_a_size_text_and_InitLocale_sets_the_label_again()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        // A known size comes first so that the size text is up, and the size of 0 then has to take
        // it away again.
        Indicator.Progress(0.5f, 2 * MiB);
        Indicator.Progress(0.5f, 0);
        app.Host.Step();
        Assert.True(app.Host.IsVisible(Panel));
        Assert.False(app.Host.IsVisible(Size));

        var label = app.Object(Panel + "/TMP_label").GetComponent<Text>()!;
        // Emptied by hand, so that only InitLocale can have put the text back.
        label.Value = "";
        Indicator.InitLocale();
        Assert.Equal(i18n.Loading, label.Value);
    }
}
