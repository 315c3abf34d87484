/*
 * Checks DesktopServices: the storage folder, which web addresses get opened and how, the system
 * language, network reachability, and the clipboard without a window. No test launches a program,
 * because the code that would start one is passed to the constructor as a delegate: either
 * Unexpected, which throws, or a lambda that records the request. Tests that depend on PATH, HOME
 * or the locale run inside WithEnvironment, which changes variables of the whole process and puts
 * them back afterwards. WithFakeOpener builds on it to make an xdg-open findable.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Kagemi.Engine;

namespace Engine.Tests.Window;

public class DesktopServicesTests
{
    [Fact]
    public void Storage_lives_under_xdg_data_home_or_else_under_the_home_folder()
    {
        // An absolute XDG_DATA_HOME wins even though HOME is set too, and the app's name is
        // appended to it directly, without .local/share.
        WithEnvironment(new() { ["XDG_DATA_HOME"] = "/data/home", ["HOME"] = "/home/someone" }, () =>
            Assert.Equal("/data/home/KagemiApp", DesktopServices.DefaultStorageRoot("KagemiApp")));
        // Unset, or relative (which the XDG rules say to ignore): the default under the home folder.
        foreach (var xdg in new[] { null, "", "relative/dir" })
            WithEnvironment(new() { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/someone" }, () =>
                Assert.Equal("/home/someone/.local/share/KagemiApp", DesktopServices.DefaultStorageRoot("KagemiApp")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("../escape")]
    public void A_folder_name_that_could_point_elsewhere_is_refused(string appFolder)
    {
        // Assert.Throws accepts exactly ArgumentException, so throwing a derived type such as
        // ArgumentNullException would fail here.
        var e = Assert.Throws<ArgumentException>(() => DesktopServices.DefaultStorageRoot(appFolder));
        Assert.Contains("plain name", e.Message);
    }

    [Fact]
    public void The_storage_folder_is_created_when_first_asked_for()
    {
        var parent = Directory.CreateTempSubdirectory("kagemi-store-").FullName;
        try
        {
            // The parent is new and empty, so this folder can't exist yet. The constructor must
            // leave it that way; reading StorageRoot is what creates it.
            var root = Path.Combine(parent, "KagemiApp");
            var services = new DesktopServices(root, Unexpected);
            Assert.False(Directory.Exists(root));
            Assert.Equal(root, services.StorageRoot);
            Assert.True(Directory.Exists(root));
        }
        finally { Directory.Delete(parent, true); }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/a")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_handed_to_the_browser(string url)
    {
        // The fake opener is on PATH so that false can only come from the check of the address,
        // not from a missing xdg-open.
        WithFakeOpener(_ => Assert.False(new DesktopServices(Path.GetTempPath(), Unexpected).OpenExternal(url)));
    }

    [Fact]
    public void A_web_address_goes_to_xdg_open_as_one_argument_without_a_shell()
    {
        WithFakeOpener(opener =>
        {
            var started = new List<ProcessStartInfo>();
            // The recorder returns true, as a successful start would, and OpenExternal is expected
            // to pass that on as its own result.
            var services = new DesktopServices(Path.GetTempPath(), s => { started.Add(s); return true; });
            // The semicolon, ampersand, $(...), space and quotes would each mean something to a
            // shell, so a command line built by joining strings would split or expand this
            // address.
            const string url = "https://example.com/search?q=a;b&c=$(touch x)'\"";
            Assert.True(services.OpenExternal(url));
            var s = Assert.Single(started);
            Assert.Equal(opener, s.FileName);
            Assert.False(s.UseShellExecute);
            // The expected argument is the parsed address, in which the space has become %20, and
            // the list must hold that one entry only.
            Assert.Equal([new Uri(url).AbsoluteUri], s.ArgumentList);
        });
    }

    [Fact]
    public void Without_xdg_open_nothing_is_started()
    {
        var empty = Directory.CreateTempSubdirectory("kagemi-path-").FullName;
        try
        {
            // With an empty folder as the whole PATH the search for xdg-open finds nothing, even
            // on a machine that has it installed.
            WithEnvironment(new() { ["PATH"] = empty }, () =>
                Assert.False(new DesktopServices(Path.GetTempPath(), Unexpected).OpenExternal("https://example.com/")));
        }
        finally { Directory.Delete(empty, true); }
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("zh_HK", "ChineseTraditional")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_one_english_word(string locale, string expected)
    {
        Assert.Equal(expected, SystemLanguages.FromLocale(locale));
    }

    [Fact]
    public void The_language_follows_lc_all_before_lang()
    {
        // LC_MESSAGES is removed as well, so a value set on the machine running the test can't
        // decide the result.
        WithEnvironment(new() { ["LC_ALL"] = "ja_JP.UTF-8", ["LC_MESSAGES"] = null, ["LANG"] = "en_US.UTF-8" }, () =>
            Assert.Equal("Japanese", new DesktopServices(Path.GetTempPath(), Unexpected).SystemLanguage));
        WithEnvironment(new() { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "fr_FR.UTF-8" }, () =>
            Assert.Equal("French", new DesktopServices(Path.GetTempPath(), Unexpected).SystemLanguage));
    }

    [Fact]
    public void Reachable_only_when_an_interface_other_than_loopback_is_up()
    {
        // Judge takes the interface list as plain pairs of type and status, so these cases don't
        // depend on the machine's real network.
        Assert.Equal(NetworkReachability.NotReachable, DesktopServices.Judge([(NetworkInterfaceType.Loopback, OperationalStatus.Up)]));
        Assert.Equal(NetworkReachability.NotReachable, DesktopServices.Judge([
            (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)]));
        // Wi-Fi is also reported as a local area network; what counts is that an interface besides
        // loopback is up.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, DesktopServices.Judge([
            (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)]));
    }

    [Fact]
    public void Without_a_window_the_clipboard_is_the_apps_own_and_device_facts_are_filled()
    {
        var services = new DesktopServices(Path.GetTempPath(), Unexpected);
        services.ClipboardText = "ID=1 / PW=2";
        Assert.Equal("ID=1 / PW=2", services.ClipboardText);
        Assert.NotEmpty(services.DeviceModel);
        Assert.Equal(Environment.MachineName, services.DeviceName);
        // This holds only on Linux, so the test fails on other systems.
        Assert.Contains("Linux", services.OperatingSystem);
    }

    /// <summary>
    /// Throws instead of returning false, because false could pass for OpenExternal's own refusal.
    /// The message shows what would have been run.
    /// </summary>
    private static bool Unexpected(ProcessStartInfo s) =>
        throw new InvalidOperationException($"Nothing should have been started, but '{s.FileName} {string.Join(' ', s.ArgumentList)}' was.");

    /// <summary>Runs with a PATH whose only xdg-open is an executable file in a temp folder; passes its path.</summary>
    private static void WithFakeOpener(Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-path-").FullName;
        try
        {
            var opener = Path.Combine(dir, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\nexit 0\n");
            // The file needs its execute bit to count as a program. It is only looked up, not run,
            // since the tests pass their own start delegates.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            WithEnvironment(new() { ["PATH"] = dir }, () => test(opener));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Sets the variables, runs the test, then restores them even if it throws; a null value
    /// removes the variable. The action must finish its work before returning, because anything
    /// left running would see the old values.
    /// </summary>
    private static void WithEnvironment(Dictionary<string, string?> values, Action test)
    {
        // Read before anything is changed. A variable that was not set is saved as null, so
        // restoring it removes it again.
        var saved = values.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (k, v) in values) Environment.SetEnvironmentVariable(k, v);
            test();
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
