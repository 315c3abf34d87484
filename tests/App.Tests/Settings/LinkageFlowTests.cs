/*
 * Taps and types through the app's settings and nickname pages in a headless rig and checks what
 * they show, store and send. Each test makes a fresh server folder; every rig built on it reaches
 * the same accounts, and a device lives on across rigs only when it is given the same kept folder.
 * The helpers build on TapWhenShown, which waits for a quiet page before each tap, so a test must
 * answer an open dialog before tapping on. App state is read through the static AppManager, which
 * speaks for the running rig, so values needed later are copied into locals.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Flows;

namespace KagemiApp.Tests.Settings;

/// <summary>
/// The data linkage and the nickname against the server inside the app, driven by taps and typing:
/// two devices (storage folders) one after another on one server.
/// </summary>
public sealed class LinkageFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the accounts or attempt
    /// counts of another.
    /// </summary>
    private readonly string serverRoot = Directory.CreateTempSubdirectory("kagemi-linkage-server-").FullName;
    /// <summary>
    /// Device folders that must outlive the rig that used them; Dispose deletes them along with the
    /// server's.
    /// </summary>
    private readonly List<string> keptDirs = new();

    public void Dispose()
    {
        // The try sits inside the loop, so one folder that cannot be deleted neither fails the
        // test nor keeps the others from being tried. Only IOException is swallowed.
        foreach (var dir in keptDirs.Append(serverRoot))
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
    }

    /// <summary>
    /// Passing the returned folder to two rigs makes the second one a restart of the same device,
    /// with whatever the first one stored.
    /// </summary>
    private string KeptDir()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-linkage-device-").FullName;
        keptDirs.Add(dir);
        return dir;
    }

    private static void Settle(SignInRig rig) => rig.Host.Step(30);

    /// <summary>
    /// A visible object is not enough: a tap during a server call or under a dialog would not reach
    /// it as meant. The wait cannot end while a message box is open, so the caller answers it
    /// first. The extra steps in Settle come after the condition holds, to let the page come to
    /// rest.
    /// </summary>
    private static void TapWhenShown(SignInRig rig, GameObject o, string what)
    {
        rig.StepUntil(() => rig.Host.IsVisible(o) && !Indicator.Actived && rig.Host.ReadMessageBox() == null, what);
        Settle(rig);
        rig.Host.Tap(o);
    }

    /// <summary>
    /// The tap gives the field the keys, and Enter ends the entry, so the page has taken the text
    /// before the next tap.
    /// </summary>
    private static void TypeInto(SignInRig rig, InputField field, string text)
    {
        TapWhenShown(rig, field.GameObject, "the field " + field.GameObject.Name);
        rig.Host.Type(text);
        rig.Host.PressKey(Key.Enter);
    }

    /// <summary>A first start on a fresh device up to the home page: nickname, the tutorial, then the news, closed again.</summary>
    private static void FirstStart(SignInRig rig, string nickname)
    {
        rig.Start();
        rig.StepUntilHome();
        var profile = rig.Manager.profile;
        rig.StepUntil(() => rig.Shown("Canvas_profile"), "the nickname page");
        // This holds only while the account has no nickname; the last test finds the same button
        // active once a name is set.
        Assert.False(profile.button_close!.GameObject.ActiveSelf, "the first nickname cannot be skipped");
        TypeInto(rig, profile.input_username!, nickname);
        TapWhenShown(rig, profile.button_enter!.GameObject, "the enter button");

        var tutorial = rig.Manager.Tutorial!;
        rig.StepUntil(() => tutorial.IsBusy, "the tutorial after the first nickname");
        Assert.False(rig.Shown("Canvas_news"), "the news waits for the tutorial");
        TapWhenShown(rig, tutorial.button_close!.GameObject, "the tutorial's close button");
        rig.StepUntil(() => rig.Shown("Canvas_news"), "the news after the tutorial");
        TapWhenShown(rig, rig.Manager.news.button_close!.GameObject, "the news page's close button");
        rig.StepUntil(() => !rig.Shown("Canvas_news"), "the news closed");
    }

    /// <summary>
    /// Needs the home page with nothing over it, as FirstStart and SignedIn leave it. It ends on
    /// the entry panel, from which a test either issues a pair or enters one.
    /// </summary>
    private static void OpenLinkage(SignInRig rig)
    {
        TapWhenShown(rig, rig.Manager.home.button_setting!.GameObject, "the gear");
        var setting = rig.Manager.setting;
        TapWhenShown(rig, setting.link_linkage!.GameObject, "the linkage entry");
        rig.StepUntil(() => setting.root_interlock!.ActiveInHierarchy, "the linkage entry panel");
    }

    /// <summary>
    /// Three rigs run in turn on one server folder: device A issues the pair, a fresh device takes
    /// the account over, then A starts again from its kept folder. The order matters, since A is
    /// refused only because the account has moved.
    /// </summary>
    [Fact]
    public void An_account_moves_to_a_second_device_by_the_copied_id_and_password_and_the_first_device_is_refused_afterwards()
    {
        var deviceA = KeptDir();
        // Declared outside the first rig's block because the second device needs both values after
        // that rig is gone.
        string copied;
        string codeA;
        // A nickname with blanks around it is stored and sent with them; the greeting shows it as typed.
        const string nicknameA = " <u>刀 ";

        using (var rig = new SignInRig(serverRoot: serverRoot, dir: deviceA))
        {
            FirstStart(rig, nicknameA);
            codeA = AppManager.UserDataManager!.UserCode;
            Assert.Equal(nicknameA, AppManager.UserDataManager.UserName);
            Assert.Contains(Sent(rig, "PUT /api/users/"), rig.Proxy.ApiCalls);

            OpenLinkage(rig);
            var setting = rig.Manager.setting;
            Assert.True(setting.linkage_button_issue!.Interactable, "a signed-in account can issue");
            TapWhenShown(rig, setting.linkage_button_issue.GameObject, "the issue button");
            rig.StepUntil(() => setting.root_issue!.ActiveInHierarchy, "the issued id and password");
            // The issued id is the account's own user code; only the password is new to the user.
            Assert.Equal(codeA, setting.issue_input_id!.Value);
            Assert.False(string.IsNullOrEmpty(setting.issue_input_pw!.Value));

            TapWhenShown(rig, rig.App.Below("Canvas_setting", "Panel_safearea/Image_back/Layout Group(2)/Button_copy"), "the copy button");
            var box = rig.AwaitDialog("the copied message");
            copied = rig.Host.Services.ClipboardText;
            // ParseClipboardText reads this same layout back on the second device, so a change to
            // the text must be made in both.
            Assert.Equal($"ID={codeA} / PW={setting.issue_input_pw.Value}", copied);
            Assert.Equal(i18n.Clipboard, box.Message);
            Assert.Equal([i18n.OK!], box.Buttons);
            rig.Host.AnswerMessageBox(i18n.OK!);

            // Closing the issued panel goes back to the entry panel.
            TapWhenShown(rig, setting.button_close!.GameObject, "the close button");
            Assert.True(setting.root_interlock!.ActiveInHierarchy);
        }

        using (var rig = new SignInRig(serverRoot: serverRoot))
        {
            FirstStart(rig, "二台目");
            OpenLinkage(rig);
            var setting = rig.Manager.setting;
            // Value throws when the copied text does not parse, so a broken layout stops the test
            // here.
            var (id, password) = CanvasSetting.ParseClipboardText(copied)!.Value;

            // A wrong password: the page's own message, no dialog, the id kept for another try.
            TypeInto(rig, setting.interlock_input_id!, id);
            // One added character makes the password wrong whatever was issued, while the id stays
            // right.
            TypeInto(rig, setting.interlock_input_pw!, password + "x");
            TapWhenShown(rig, setting.interlock_button_enter!.GameObject, "the enter button");
            rig.StepUntil(() => setting.interlock_error!.GameObject.ActiveSelf, "the wrong password's message");
            Assert.Null(rig.Host.ReadMessageBox());
            Assert.Equal(i18n.LinkageError, setting.interlock_error!.Value);
            Assert.Equal((id, ""), (setting.interlock_input_id!.Value, setting.interlock_input_pw!.Value));
            Assert.False(setting.interlock_button_enter.Interactable, "the password is typed again first");

            // The copied pair pasted into the id field fills both fields.
            TapWhenShown(rig, setting.interlock_input_id.GameObject, "the id field");
            // The refusal has just emptied the password field, so finding the password there after
            // a paste into the id field shows that the paste filled both. The id was still in its
            // field and must come out once, not doubled.
            rig.Host.Services.ClipboardText = copied;
            rig.Host.PressKey(Key.V, control: true);
            rig.Host.PressKey(Key.Enter);
            Assert.Equal((id, password), (setting.interlock_input_id.Value, setting.interlock_input_pw.Value));
            TapWhenShown(rig, setting.interlock_button_enter.GameObject, "the enter button");
            rig.StepUntil(() => setting.root_success!.ActiveInHierarchy, "the linkage done");

            Assert.False(setting.button_close!.GameObject.ActiveSelf, "only the back button leaves the done panel");
            // The second device's own code and its nickname 二台目 have given way to those of account
            // A.
            Assert.Equal((codeA, nicknameA), (AppManager.UserDataManager!.UserCode, AppManager.UserDataManager.UserName));
            // The label's value holds the nickname escaped, and its laid-out lines hold what is
            // read on screen. With <u> in the name the two checks differ: unescaped, the tag would
            // be taken as markup and vanish from the lines.
            Assert.Equal(i18n.ProfilePrefix + Text.Escape(nicknameA) + i18n.ProfileSuffix, setting.success_nickname!.Value);
            Assert.Equal(i18n.ProfilePrefix + nicknameA + i18n.ProfileSuffix, string.Concat(setting.success_nickname.Layout().Lines));

            TapWhenShown(rig, setting.success_button_back!.GameObject, "the back button");
            Assert.True(rig.Shown("Canvas_top"));
            Assert.False(rig.Shown("Canvas_setting"));
            // Taking over an account must not lose the agreement to the terms stored on this
            // device.
            Assert.True(AppManager.SaveDataManager!.HasAgreed);

            // The next start signs in with the account taken over: its nickname, and the news since it has one.
            rig.Start();
            rig.StepUntilHome();
            rig.StepUntil(() => rig.Shown("Canvas_news"), "the news");
            Assert.Equal(i18n.ProfilePrefix + nicknameA + i18n.ProfileSuffix, string.Concat(rig.Manager.home.username!.Layout().Lines));
        }

        using (var rig = new SignInRig(serverRoot: serverRoot, dir: deviceA))
        {
            // No wait for home here: the sign-in with A's old data ends in the dialog.
            rig.Start();
            var box = rig.AwaitDialog("the first device's refusal");
            Assert.StartsWith(i18n.SessionError!, box.Message);
            Assert.EndsWith("(E4013)", box.Message);
            rig.Host.AnswerMessageBox(box.Buttons[0]);
            rig.StepUntil(() => rig.Shown("Canvas_top") && !Indicator.Actived, "the top page again");
            Assert.False(rig.Shown("Canvas_home"));
        }
    }

    /// <summary>
    /// First throws when no recorded call begins with the prefix, so the lookup itself fails the
    /// test if the request was never sent.
    /// </summary>
    private static string Sent(SignInRig rig, string prefix) => rig.Proxy.ApiCalls.First(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Signed in with a nickname already, on home with nothing over it.</summary>
    private static void SignedIn(SignInRig rig)
    {
        rig.Start();
        rig.StepUntilHome();
        // The nickname is set in code and the page closed through its handler, in place of the
        // typing, tutorial and news that FirstStart goes through.
        AppManager.UserDataManager!.SetUserName("試す人");
        rig.Manager.profile.OnProfileClose();
    }

    /// <summary>
    /// Each constant is a whole recorded call, method and path. Issue and Fetch share a path and
    /// differ only in the method.
    /// </summary>
    private const string OneTimeId = "POST /api/otid";
    private const string Issue = "POST /api/user-data-linkage";
    private const string Fetch = "GET /api/user-data-linkage";
    private const string Confirm = "POST /api/user-data-linkage/confirm";

    // Issuing: every failure shows its code and returns to the top page. Entering: a one-time id
    // failure does the same; a failed transfer of the entry shows its code, then the page's own text.
    public static TheoryData<bool, string, ProxyFault, string> Failures() => new()
    {
        { true, OneTimeId, ProxyFault.Drop, "(E4004)" },
        { true, OneTimeId, ProxyFault.Refuse, "(E4005)" },
        { true, Issue, ProxyFault.Drop, "(E4006)" },
        { true, Issue, ProxyFault.Refuse, "(E4007)" },
        { true, Fetch, ProxyFault.Drop, "(E4008)" },
        { true, Fetch, ProxyFault.Refuse, "(E4009)" },
        { false, OneTimeId, ProxyFault.Refuse, "(E4005)" },
        { false, Confirm, ProxyFault.Drop, "(E4010)" },
    };

    /// <summary>
    /// Each row breaks one call of one flow. The flag picks the flow, and the code in brackets
    /// tells a dropped call from a refused one, as with E4004 and E4005 for the one-time id.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_of_the_linkage_shows_its_code_and_ends_where_it_should(bool issuing, string call, ProxyFault fault, string code)
    {
        using var rig = new SignInRig(serverRoot: serverRoot);
        SignedIn(rig);
        OpenLinkage(rig);
        var setting = rig.Manager.setting;
        // Set only now, so the sign-in runs undisturbed. The comparison is for equality because
        // Issue is also the beginning of Confirm; a prefix test would break both.
        rig.Proxy.Fault = c => c == call ? fault : ProxyFault.None;
        if (issuing)
            TapWhenShown(rig, setting.linkage_button_issue!.GameObject, "the issue button");
        else
        {
            TypeInto(rig, setting.interlock_input_id!, "SOMECODE");
            TypeInto(rig, setting.interlock_input_pw!, "SOMEPASS");
            TapWhenShown(rig, setting.interlock_button_enter!.GameObject, "the enter button");
        }
        var box = rig.AwaitDialog("the failure's dialog");
        Assert.Equal(i18n.ServerError + code, box.Message);
        rig.Host.AnswerMessageBox(box.Buttons[0]);

        // Confirm is the one call whose failure leaves the user on the entry panel, with the id
        // kept for another try.
        if (call == Confirm)
        {
            rig.StepUntil(() => setting.interlock_error!.GameObject.ActiveSelf && !Indicator.Actived, "the page's own message");
            Assert.Equal(i18n.LinkageError, setting.interlock_error!.Value);
            Assert.True(setting.root_interlock!.ActiveInHierarchy && rig.Shown("Canvas_setting"));
            Assert.Equal("SOMECODE", setting.interlock_input_id!.Value);
        }
        else
        {
            rig.StepUntil(() => rig.Manager.IsIdleOnTopPage, "the top page again");
            Assert.False(rig.Shown("Canvas_setting"));
            Assert.False(setting.root_issue!.ActiveInHierarchy);
        }
        // The broken call must be the last one recorded: after a failure the flow neither retries
        // nor goes on to its next request.
        Assert.Equal(call, rig.Proxy.ApiCalls[^1]);
    }

    /// <summary>
    /// The server's limit is not written here; the test only needs it to be reached within the
    /// loop's twelve attempts.
    /// </summary>
    [Fact]
    public void After_the_servers_limit_of_attempts_the_entry_panel_says_how_long_to_wait()
    {
        using var rig = new SignInRig(serverRoot: serverRoot);
        SignedIn(rig);
        OpenLinkage(rig);
        var setting = rig.Manager.setting;
        TypeInto(rig, setting.interlock_input_id!, "NOSUCHCODE");
        for (var attempt = 0; attempt < 12; attempt++)
        {
            // Typed anew each time because a refusal empties the field, and the enter button stays
            // disabled without a password.
            TypeInto(rig, setting.interlock_input_pw!, "wrong" + attempt);
            TapWhenShown(rig, setting.interlock_button_enter!.GameObject, "the enter button");
            rig.StepUntil(() => setting.interlock_error!.GameObject.ActiveSelf && !Indicator.Actived, "the refusal");
            Assert.Null(rig.Host.ReadMessageBox());
            // Any text other than the usual refusal means the limit was reached. If it never
            // comes, the loop runs out and the NotEqual check below fails.
            if (setting.interlock_error!.Value != i18n.LinkageError) break;
        }
        var shown = setting.interlock_error!.Value;
        Assert.NotEqual(i18n.LinkageError, shown);
        // The server's wait is some minutes: the message names them.
        Assert.Matches(@"\d+ 分", shown);
        Assert.Equal("NOSUCHCODE", setting.interlock_input_id!.Value);
    }

    [Fact]
    public void A_nickname_keeps_to_eight_characters_shows_nothing_blank_and_the_same_one_again_sends_nothing()
    {
        using var rig = new SignInRig(serverRoot: serverRoot);
        rig.Start();
        rig.StepUntilHome();
        var profile = rig.Manager.profile;
        rig.StepUntil(() => rig.Shown("Canvas_profile"), "the nickname page");

        // An ideographic space, a plain space and a zero-width space. .NET does not count the last
        // as white space, so a plain white-space check would accept this text.
        TypeInto(rig, profile.input_username!, "　 \u200b");
        Assert.False(profile.button_enter!.Interactable, "blanks and invisible marks are no nickname");

        // Clears the blanks first, so that only the typed name counts toward the limit.
        profile.input_username!.SetTextWithoutNotify("");
        // Nine characters: the last, 人, is cut off and eight remain.
        TypeInto(rig, profile.input_username, "長船兼光備前国住人");
        Assert.Equal("長船兼光備前国住", profile.input_username.Value);
        Assert.True(profile.button_enter.Interactable);
        TapWhenShown(rig, profile.button_enter.GameObject, "the enter button");
        rig.StepUntil(() => rig.Manager.Tutorial!.IsBusy && !Indicator.Actived, "the tutorial");
        Assert.Equal("長船兼光備前国住", AppManager.UserDataManager!.UserName);
        // Also the baseline for the end of the test, where the count must not have grown.
        var puts = rig.Proxy.ApiCalls.Count(c => c.StartsWith("PUT /api/users/", StringComparison.Ordinal));
        Assert.Equal(1, puts);

        // From home: the close button is there now, and the same nickname again asks nothing of the server.
        rig.Manager.Tutorial!.Dismiss();
        rig.Manager.profile.OnProfileOpen();
        rig.Host.Step(30);
        Assert.True(profile.button_close!.GameObject.ActiveSelf);
        TapWhenShown(rig, profile.button_enter.GameObject, "the enter button");
        // Nothing visible marks a request that is not sent, so a fixed number of steps gives one
        // the time to show up before the count.
        rig.Host.Step(30);
        Assert.Equal(puts, rig.Proxy.ApiCalls.Count(c => c.StartsWith("PUT /api/users/", StringComparison.Ordinal)));
        Assert.False(rig.Manager.Tutorial.IsBusy, "only the first nickname opens the tutorial");
    }
}
