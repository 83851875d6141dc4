/*
 * Checks how game settings are created, read back, validated and protected from overwriting. Load
 * works on a folder and writes the defaults when no file exists, while Parse takes JSON text
 * directly. In both cases problems go to a capturing logger and the caller still receives usable
 * settings. The file tests each work in a temporary folder of their own and delete it in a finally
 * block.
 */
using Bistro.Game.Settings;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class SettingsTests
{
    /// <summary>
    /// A recognisable marker planted inside bad values, so that a search of the log shows whether a
    /// value was repeated there.
    /// </summary>
    private const string Secret = "S3cretValue-abc";

    private static Logger NewLog() => new(capture: true, echoToStandardError: false);

    [Fact]
    public void A_first_start_writes_the_defaults_for_the_player_only_and_reads_them_back_unchanged()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = NewLog();
            var created = GameSettings.Load(dir, log);
            string path = Path.Combine(dir, GameSettings.FileName);
            Assert.True(File.Exists(path));
            // Unix file modes cannot be read on Windows, so the check that only the owner may read
            // and write is skipped there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(0, log.ErrorCount);

            // The second load reads what the first one wrote. Equal JSON and no "missing" line
            // show that every setting was written out.
            var again = GameSettings.Load(dir, log);
            Assert.Equal(created.ToJson(), again.ToJson());
            Assert.Equal(0, log.ErrorCount);
            Assert.DoesNotContain(log.Lines, l => l.Contains("missing"));
            Assert.Equal(("", "", ""), (again.MediationSdkKey, again.FirstAttributionKey, again.SecondAttributionKey));
            // One file in the folder means that saving left no temporary file behind.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first row lacks a comma between two fields, so the JSON itself cannot be read. The
    /// others are valid JSON with a wrong shape, type, range or host; a path or a port makes the
    /// host invalid.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": { \"mediationSdkKey\": \"" + Secret + "\" \"maxBannerID\": 1 } }", "damaged near line 1")]
    [InlineData("[\"" + Secret + "\"]", "must hold one JSON object")]
    [InlineData("{ \"simulatedAds\": \"" + Secret + "\" }", "\"simulatedAds\" must be an object")]
    [InlineData("{ \"simulatedAds\": { \"fillRate\": 1.5 } }", "\"simulatedAds.fillRate\" must be a number from 0 to 1")]
    [InlineData("{ \"simulatedAds\": { \"videoSeconds\": \"" + Secret + "\" } }", "\"simulatedAds.videoSeconds\" must be a number")]
    [InlineData("{ \"ads\": { \"maxNativeID\": 7 } }", "\"ads.maxNativeID\" must be a text")]
    [InlineData("{ \"store\": { \"host\": \"evil.example/x?" + Secret + "\" } }", "\"store.host\" must be a bare host name")]
    [InlineData("{ \"store\": { \"host\": \"store.example.com:8080\" } }", "\"store.host\" must be a bare host name")]
    public void A_wrong_field_is_reported_by_name_without_its_value_and_keeps_its_default(string json, string report)
    {
        var log = NewLog();
        var settings = GameSettings.Parse(json, log);
        Assert.Contains(log.Lines, l => l.StartsWith("[error]") && l.Contains(report));
        Assert.DoesNotContain(log.Lines, l => l.Contains(Secret));
        // Comparing the whole JSON shows that the wrong field fell back to its default and that no
        // other setting moved.
        Assert.Equal(new GameSettings().ToJson(), settings.ToJson());
    }

    [Fact]
    public void A_partly_filled_file_keeps_what_it_has_and_names_what_is_missing()
    {
        var log = NewLog();
        // The comment and the trailing comma must both be accepted. Missing and unknown entries
        // are logged, but not as errors, so the error count stays at zero.
        var settings = GameSettings.Parse("""
            {
              // edited by hand
              "simulatedAds": { "fillRate": 0.5, "videoSeconds": 30, },
              "store": { "host": "shop.example.org", "packageId": "a&b c" },
              "extra": 1
            }
            """, log);
        Assert.Equal((0.5f, 30f, "shop.example.org", "a&b c"), (settings.FillRate, settings.VideoSeconds, settings.StoreHost, settings.PackageId));
        var defaults = new GameSettings();
        Assert.Equal((defaults.LoadSeconds, defaults.MediationRewardedUnitId), (settings.LoadSeconds, settings.MediationRewardedUnitId));
        Assert.Equal(0, log.ErrorCount);
        Assert.Contains(log.Lines, l => l.Contains("\"ads\" is missing"));
        Assert.Contains(log.Lines, l => l.Contains("\"simulatedAds.loadSeconds\" is missing"));
        Assert.Contains(log.Lines, l => l.Contains("\"extra\" is not a setting"));
    }

    [Fact]
    public void A_damaged_file_is_left_as_it_is()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, GameSettings.FileName);
            File.WriteAllText(path, "{ \"ads\": ");
            var log = NewLog();
            GameSettings.Load(dir, log);
            Assert.Equal(1, log.ErrorCount);
            // Writing defaults over a file that cannot be read would destroy the player's own
            // edits, so the text must be unchanged.
            Assert.Equal("{ \"ads\": ", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
