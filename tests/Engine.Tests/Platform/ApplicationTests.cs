/*
 * Checks the seed, browser and clipboard members of Application, which are static and so are read
 * and set through the class while a host is alive. Each test builds its host first, then plugs in
 * a delegate that records what it is given or throws. The outcome is read from the return value,
 * the recorded list and the captured log. Two tests run one host after another to check that
 * nothing set under the first is left for the second.
 */
using Engine.Platform;
using Engine.Tests.Audio;
using Engine.Tests.Support;

namespace Engine.Tests.Platform;

public class ApplicationTests
{
    [Theory]
    [InlineData(null, Engine.Hosting.HeadlessHost.FixedSeed)]
    [InlineData(77ul, 77ul)]
    public void A_headless_run_has_a_fixed_seed_unless_its_options_name_one(ulong? asked, ulong seed)
    {
        // A fresh folder name for each case keeps runs from sharing saved data.
        var dir = Path.Combine(Path.GetTempPath(), "seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its folder. The delete throws if the folder is missing, so the test also
            // relies on the host creating it.
            using var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { PersistentDataPath = dir, RandomSeed = asked });
            Assert.Equal(seed, Application.RandomSeed);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("https://example.org/join", "https://example.org/join")]
    [InlineData("  http://example.org/a b ", "http://example.org/a%20b")]
    public void A_web_address_goes_to_the_browser(string url, string opened)
    {
        using var host = new TestHost();
        var seen = new List<string>();
        Application.UrlOpener = seen.Add;

        // In the second case the outer spaces are dropped and the inner one becomes %20 before the
        // opener sees the address.
        Assert.True(Application.OpenURL(url));
        Assert.Equal(new[] { opened }, seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.org/join")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    public void Anything_but_an_absolute_web_address_is_refused_with_a_warning(string? url)
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        var seen = new List<string>();
        Application.UrlOpener = seen.Add;

        // Being absolute is not enough: the file and javascript addresses have a scheme, yet must
        // not reach the opener.
        Assert.False(Application.OpenURL(url));
        Assert.Empty(seen);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_new_host_starts_without_the_previous_hosts_browser_and_a_failing_browser_is_an_error_not_a_crash()
    {
        using (new TestHost()) Application.UrlOpener = _ => { };
        using var host = new TestHost();
        Assert.Null(Application.UrlOpener);

        using var log = new LogCapture();
        Application.UrlOpener = _ => throw new InvalidOperationException("no display");
        // The opener's exception must stay inside OpenURL, which turns it into false and one
        // logged error.
        Assert.False(Application.OpenURL("https://example.org"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Copied_text_reaches_the_system_clipboard_and_stays_readable_without_one()
    {
        using (var first = new TestHost())
        {
            var seen = new List<string>();
            Application.ClipboardWriter = seen.Add;
            Application.CopyToClipboard("uid 1042");
            Assert.Equal(new[] { "uid 1042" }, seen);
        }
        using var host = new TestHost();
        Assert.Null(Application.ClipboardWriter);
        Assert.Null(Application.LastCopied);
        using var log = new LogCapture();
        Application.ClipboardWriter = _ => throw new InvalidOperationException("no display");
        Application.CopyToClipboard("uid 7");
        // The text is kept even though the writer threw, so a copy can still be read back.
        Assert.Equal("uid 7", Application.LastCopied);
        Assert.Single(log.Errors);
    }
}
