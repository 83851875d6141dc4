/*
 * Tests the file-backed attribution services and the opening of the store page. Both attribution
 * services write through one EventsFile, and the first test reads that file back as one JSON
 * object per line. The store page tests go from StorePage.BuildUrl, which returns null for input
 * it refuses, to XdgWebPageOpener, which gets a delegate in place of a real process start. That
 * delegate lets the tests inspect or fail the start without opening a browser.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Platform.Tests.Services;

public class AttributionAndPagesTests
{
    private static Logger NewLog() => TestLog.New();

    [Fact]
    public void Every_attribution_call_is_one_json_line_with_its_parameters_and_without_keys()
    {
        // The random suffix keeps runs side by side out of each other's directory, which the
        // finally block deletes even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "bistro-events-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var clock = new ManualWallClock(new DateTime(2026, 1, 2, 3, 4, 5, 678));
            // The wall clock and the game time are both fixed, so the time and gameTime of all
            // lines can be compared with exact values.
            var file = new EventsFile(Path.Combine(dir, EventsFile.FileName), clock, () => 12.5, NewLog());
            var first = new FileInstallAttribution(file, NewLog());
            var second = new FileSecondAttribution(file);
            first.Initialize("DEVKEY-0123456789abcdef");
            first.Start();
            // The quotes in the name and in the dictionary key have to be escaped, or the line
            // would not parse below.
            first.SendEvent("Shown \"quoted\"", new Dictionary<string, string> { ["Shown \"quoted\""] = "1" });
            var client = second.GetInstance("APIKEY0123456789ABCDEFGHIJKLMNOP");
            // Asking again with the same key returns the same client.
            Assert.Same(client, second.GetInstance("APIKEY0123456789ABCDEFGHIJKLMNOP"));
            client.OptIn(new[] { "ip_address", "referrer" });
            client.Connect();
            client.SendEvent("Offer_City1_20");

            string text = File.ReadAllText(file.Path);
            // Both keys were passed in above, so finding even their first letters in the file
            // would mean that a call had recorded its key.
            Assert.DoesNotContain("DEVKEY", text);
            Assert.DoesNotContain("APIKEY", text);
            // Parsing line by line also proves that no record is spread over two lines.
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(new[] { "initialize", "start", "event", "optIn", "connect", "event" }, lines.Select(l => l.GetProperty("call").GetString()));
            Assert.All(lines, l => Assert.Equal("2026-01-02T03:04:05.678", l.GetProperty("time").GetString()));
            Assert.All(lines, l => Assert.Equal(12.5, l.GetProperty("gameTime").GetDouble()));
            Assert.Equal("1", lines[2].GetProperty("values").GetProperty("Shown \"quoted\"").GetString());
            Assert.Equal(new[] { "ip_address", "referrer" }, lines[3].GetProperty("parameters").EnumerateArray().Select(p => p.GetString()));
            Assert.Equal("Offer_City1_20", lines[5].GetProperty("name").GetString());
            Assert.Equal(FileSecondAttribution.ServiceName, lines[5].GetProperty("service").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_logged_and_the_call_returns()
    {
        TestLog.ExpectErrors();
        var log = NewLog();
        // The directory is not created, so the append fails. Start must still return, leaving one
        // error in the log.
        var file = new EventsFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), EventsFile.FileName),
            new ManualWallClock(DateTime.UnixEpoch), () => 0, log);
        new FileInstallAttribution(file, log).Start();
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>
    /// The id goes into the query escaped: "a&amp;b=c" becomes "a%26b%3Dc", so it stays one value
    /// instead of starting a second parameter. The host has to be a bare name; a path, port, user
    /// part, query, space or empty text gives null, and so does an empty id.
    /// </summary>
    [Theory]
    [InlineData("store.example.com", "com.example.app", "https://store.example.com/store/apps/details?id=com.example.app")]
    [InlineData("store.example.com", "a&b=c d/?#%", "https://store.example.com/store/apps/details?id=a%26b%3Dc%20d%2F%3F%23%25")]
    [InlineData("store.example.com", "x\"; rm -rf ~", "https://store.example.com/store/apps/details?id=x%22%3B%20rm%20-rf%20~")]
    [InlineData("evil.example/path", "a", null)]
    [InlineData("evil.example:8443", "a", null)]
    [InlineData("user@evil.example", "a", null)]
    [InlineData("evil.example?x=1", "a", null)]
    [InlineData("a b", "a", null)]
    [InlineData("", "a", null)]
    [InlineData("store.example.com", "", null)]
    public void The_store_page_is_https_on_the_configured_host_with_the_id_escaped(string host, string packageId, string? expected) =>
        Assert.Equal(expected, StorePage.BuildUrl(host, packageId)?.AbsoluteUri);

    [Fact]
    public void The_opener_starts_xdg_open_directly_with_the_address_as_its_one_argument()
    {
        var log = NewLog();
        var started = new List<ProcessStartInfo>();
        // Records the start info and returns true as a successful start would, so no process runs.
        var opener = new XdgWebPageOpener("store.example.com", "com.example.app", log, info => { started.Add(info); return true; });
        Assert.True(opener.OpenStorePage());

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address travels in ArgumentList, where it stays one argument whatever it contains,
        // and the Arguments text that would be split on spaces stays empty.
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { "https://store.example.com/store/apps/details?id=com.example.app" }, info.ArgumentList);
        Assert.DoesNotContain(log.Lines, l => l.Contains("com.example.app"));
    }

    [Fact]
    public void Without_a_usable_address_or_opener_nothing_opens_and_the_log_says_so()
    {
        TestLog.ExpectErrors();
        var log = NewLog();
        int starts = 0;
        // The address is refused before the delegate is reached, so the counter stays at 0.
        Assert.False(new XdgWebPageOpener("bad host", "com.example.app", log, _ => { starts++; return true; }).OpenStorePage());
        Assert.Equal(0, starts);
        // Process.Start throws a Win32Exception when the program is missing. The opener has to
        // turn it into false and a log line, which makes the second of the two errors counted
        // below.
        Assert.False(new XdgWebPageOpener("store.example.com", "com.example.app", log, _ => throw new Win32Exception(2, "not found")).OpenStorePage());
        Assert.Equal(2, log.ErrorCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains("com.example.app"));
    }
}
