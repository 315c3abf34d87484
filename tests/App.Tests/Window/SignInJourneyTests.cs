using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Window;

/// <summary>
/// The first half of the main road in the app's real window, by mouse clicks and key presses at the
/// window's pixels: a fresh profile goes start → terms → agree → sign-in → nickname → home with the
/// artwork and the nickname; started again on the same folder it goes straight to home and on to the
/// news. Each stop is saved in artifacts/screenshots/signin.
/// </summary>
public class SignInJourneyTests : IDisposable
{
    // Typed on the keyboard, its characters first put on spare keys of the display's map (see XDoTool.Type).
    private const string Nickname = "刀剣好き";
    private readonly WindowJourney journey = new("影見 sign-in journey", "signin");

    public void Dispose() => journey.Dispose();

    [WindowFact]
    public void A_fresh_profile_signs_in_names_itself_and_a_second_start_goes_home_and_to_the_news()
    {
        journey.Start();
        var app = journey.App;
        journey.Save("1-top");

        journey.Click(app.top.button_start!);
        journey.Until(() => WindowJourney.Shows(app.canvas_terms) && WindowJourney.Opened(app.terms.panel) && WindowJourney.WebPageDrawn(), () => $"the terms page with its text (shown {WindowJourney.Shows(app.canvas_terms)}, view {AppManager.WebViewManager?.webView?.State} {AppManager.WebViewManager?.webView?.Visible} {AppManager.WebViewManager?.webView?.FramesShown})");

        journey.Save("2-terms");

        journey.Click(app.terms.toggle_agree!);
        journey.Until(() => app.terms.toggle_agree!.IsOn && AppManager.SaveDataManager!.HasAgreed, "the terms agreed");
        journey.Save("3-terms-agreed");

        journey.Click(app.terms.button_close!);
        journey.Until(() => app.RunningTask != null || WindowJourney.Shows(app.canvas_profile), "the sign-in to start");
        journey.Save("4-signing-in");

        var field = app.profile.input_username!;
        journey.Until(() => WindowJourney.Shows(app.canvas_profile) && WindowJourney.Opened(app.profile.panel) && app.RunningTask == null, "the nickname page");
        journey.Save("5-profile");

        journey.Click(field);
        Assert.Same(field.GameObject, Kagemi.Engine.EventSystem.Current!.Selected);
        journey.Type(field, Nickname);
        Assert.Equal(Nickname, field.Value);
        journey.Save("6-profile-typed");

        journey.Click(app.profile.button_enter!);
        var artwork = app.home.image_assets!;
        // A new profile has chosen no sword yet: its artwork is the background and the two frames.
        journey.Until(() => WindowJourney.Shows(app.canvas_home) && !app.canvas_profile!.GameObject.ActiveInHierarchy && app.RunningTask == null
            && new[] { app.home.image_background, app.home.image_frame_top, app.home.image_frame_bottom }.All(i => i!.GameObject.ActiveInHierarchy && i.Sprite != null),
            "home with the artwork");
        Assert.False(artwork.GameObject.ActiveInHierarchy, "a sword picture on home although none was chosen");
        Assert.Contains(Nickname, app.home.username!.Value);
        Assert.Equal(Nickname, AppManager.UserDataManager!.UserName);
        var home = journey.Save("7-home");
        // The README's picture is renewed on request only, so a test run leaves the repository as it was.
        if (Environment.GetEnvironmentVariable("KAGEMI_RENEW_DOCS") == "1")
            File.Copy(home, WindowJourney.RepositoryFolder(Path.Combine("docs", "home.png")), overwrite: true);

        journey.Close();
        journey.Start();
        app = journey.App;
        Assert.Equal(Nickname, AppManager.UserDataManager!.UserName);
        journey.Click(app.top.button_start!);
        journey.Until(() => app.canvas_home!.GameObject.ActiveInHierarchy && app.canvas_home.Alpha >= 1f, "home on the second start");
        Assert.False(app.canvas_terms!.GameObject.ActiveInHierarchy, "the terms came up again although they were agreed");
        journey.Save("8-second-start-home");
        journey.Until(() => WindowJourney.Shows(app.canvas_news) && WindowJourney.Opened(app.news.panel) && WindowJourney.WebPageDrawn(), "the news page with its text");
        Assert.Contains(Nickname, app.home.username!.Value);
        journey.Save("9-news");
    }
}
