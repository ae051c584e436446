/*
 * Checks which addresses StoreLinks opens, how it builds its two page addresses and how the menu
 * offers them. Recorder takes the place of the system launcher and notes each address, so no
 * browser starts. Store makes an in-memory settings store holding the host and developer keys that
 * StoreLinks reads. Tests that go through the menu swap the static MenuScene.Launcher before the
 * menu opens and put the old one back in a finally block.
 */
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>Store links: only https addresses on the configured host are opened, and never through a shell.</summary>
[Collection(GameStatics.Name)]
public class StoreLinkTests : StaticsTest
{
    private sealed class Recorder : IUrlLauncher
    {
        public List<string> Opened { get; } = [];
        public void Open(string address) => Opened.Add(address);
    }

    private static SettingsStore Store(string host, string developer = "shellworks")
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetString(StoreLinks.HostKey, host);
        store.SetString(StoreLinks.DeveloperKey, developer);
        return store;
    }

    /// <summary>
    /// Each address breaks one rule: plain http, another host, the host as the mere start of a
    /// longer name, a user name, an explicit port, a file scheme, and no scheme at all. The host
    /// must match as a whole, not as a prefix.
    /// </summary>
    [Theory]
    [InlineData("http://store.example.com/store/apps/details?id=x")]
    [InlineData("https://other.example.net/store/apps/details?id=x")]
    [InlineData("https://store.example.com.other.net/")]
    [InlineData("https://someone@store.example.com/")]
    [InlineData("https://store.example.com:8443/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store.example.com/store")]
    public void Refused_addresses_start_nothing(string address)
    {
        var recorder = new Recorder();
        var links = new StoreLinks(Store("store.example.com"), recorder, "ShellSiege");
        Assert.False(links.Open(address));
        Assert.Empty(recorder.Opened);
        Assert.Contains(Warnings, w => w.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_two_pages_are_https_addresses_on_the_host_with_escaped_ids()
    {
        var recorder = new Recorder();
        var links = new StoreLinks(Store("Store.Example.com", "shell works&co"), recorder, "ShellSiege");
        Assert.True(links.Open(links.RateAddress));
        Assert.True(links.Open(links.MoreAddress));
        // The space becomes %20 and the ampersand %26, which would otherwise begin a new query
        // parameter; the host keeps the casing of the setting.
        Assert.Equal(["https://Store.Example.com/store/apps/details?id=ShellSiege", "https://Store.Example.com/store/apps/dev?id=shell%20works%26co"], recorder.Opened);
    }

    /// <summary>
    /// The host setting must be a bare host name: empty text, a name with a path and a name with a
    /// space all count as not configured.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("store.example.com/evil")]
    [InlineData("a b")]
    public void Without_a_valid_host_the_links_are_left_out(string host)
    {
        var recorder = new Recorder();
        var links = new StoreLinks(Store(host), recorder, "ShellSiege");
        Assert.False(links.Configured);
        // Without a configured host even a well-formed https address is refused.
        Assert.False(links.Open("https://store.example.com/"));
        Assert.Empty(recorder.Opened);

        // The launcher is static and would outlive the test, so it is restored even when an
        // assertion fails.
        var saved = MenuScene.Launcher;
        MenuScene.Launcher = recorder;
        try
        {
            var run = MenuRun.Open(Store(host)).Map();
            run.Click(MenuScene.SettingsButton);
            // The buttons cannot be found in the settings at all, rather than being present and
            // doing nothing.
            Assert.Null(run.Engine.Ui.Find("Rate"));
            Assert.Null(run.Engine.Ui.Find("More"));
        }
        finally
        {
            MenuScene.Launcher = saved;
        }
    }

    [Fact]
    public void The_menu_buttons_open_the_store_pages()
    {
        var recorder = new Recorder();
        var saved = MenuScene.Launcher;
        MenuScene.Launcher = recorder;
        try
        {
            var run = MenuRun.Open(Store("store.example.com")).Map();
            run.Click(MenuScene.SettingsButton);
            run.Click("Rate");
            run.Click("More");
            // One address per click, in click order: the rating page first, then the developer's
            // page.
            Assert.Equal(2, recorder.Opened.Count);
            Assert.StartsWith("https://store.example.com/store/apps/details?id=", recorder.Opened[0], StringComparison.Ordinal);
            Assert.Equal("https://store.example.com/store/apps/dev?id=shellworks", recorder.Opened[1]);
        }
        finally
        {
            MenuScene.Launcher = saved;
        }
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_one_argument_and_no_shell()
    {
        // Holds characters a shell would act on, & and $( ), so it shows that the text is passed
        // on untouched.
        const string address = "https://store.example.com/store/apps/dev?id=a&b=$(rm -rf ~)";
        var info = SystemUrlLauncher.StartInfo(address);
        Assert.False(info.UseShellExecute);
        // The address is the last entry of ArgumentList, which hands it over as one argument
        // without splitting or quoting by the caller. Arguments stays empty because
        // ProcessStartInfo does not allow both to be used.
        Assert.Equal(address, info.ArgumentList[^1]);
        Assert.DoesNotContain(address, info.FileName, StringComparison.Ordinal);
        Assert.Empty(info.Arguments);
    }
}
