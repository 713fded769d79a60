/*
 * Checks how DesktopSettings turns settings.json into usable values and what it leaves on disk.
 * Each test writes a file or none, calls Load, then looks at the returned settings, the captured
 * log lines and the file afterwards. Together they fix a scale of responses: an unreadable file is
 * set aside or restored from its backup, a single bad member takes a default or a limit with an
 * error, and missing members are filled in. Ad keys and link credentials must stay out of the log
 * and of ToString.
 */
using System.Text.Json.Nodes;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Services;

public sealed class DesktopSettingsTests : FrameworkFixture, IDisposable
{
    private readonly DataDir _dir = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));

    private DesktopSettings Load() => DesktopSettings.Load(_dir.FileSystem, _clock);

    /// <summary>
    /// Parses strictly: without options JsonNode.Parse rejects comments and trailing commas, and
    /// the cast fails unless the root is an object. A test that calls this therefore also proves
    /// that the file on disk is plain JSON.
    /// </summary>
    private JsonObject Written() => (JsonObject)JsonNode.Parse(File.ReadAllText(_dir.SettingsFile))!;

    /// <summary>
    /// A well-formed key of 86 characters. The last test cuts it to 85 to get one that is too
    /// short.
    /// </summary>
    private const string KEY = "k0K1-_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghijklmnopqr";

    [Fact]
    public void Without_a_file_the_defaults_apply_and_a_file_with_keys_of_this_installation_is_written_once()
    {
        var first = Load();

        Assert.Equal(AdFill.Always, first.AdFill);
        Assert.Equal(5f, first.AdCountdownSeconds);
        Assert.True(AdSettings.IsSdkKeyForm(first.AdSdkKey));
        Assert.True(AdSettings.IsAdUnitIdForm(first.AdUnitId));
        var ads = (JsonObject)Written()["ads"]!;
        Assert.Equal(first.AdSdkKey, (string?)ads["sdkKey"]);
        Assert.Equal(first.AdUnitId, (string?)ads["adUnitId"]);

        // A second load must find the keys the first one wrote; if they were made afresh on each
        // start, these comparisons would fail.
        var again = Load();
        Assert.Equal(first.AdSdkKey, again.AdSdkKey);
        Assert.Equal(first.AdUnitId, again.AdUnitId);
        Assert.DoesNotContain(LogLines, l => l.Line.Contains(first.AdSdkKey, StringComparison.Ordinal));
        Assert.DoesNotContain(first.AdSdkKey, first.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Members_the_file_lacks_take_their_defaults_and_what_it_has_stays_as_it_was()
    {
        // The comment and the trailing comma are deliberate: Load has to accept both, although
        // strict JSON allows neither.
        _dir.WriteSettings("""
            // written by hand
            { "ads": { "fill": "Never", }, "window": { "scale": 2 } }
            """);

        var settings = Load();

        Assert.Equal(AdFill.Never, settings.AdFill);
        Assert.Equal(5f, settings.AdCountdownSeconds);
        var written = Written();
        // The file keeps the owner's spelling and the window member, which these settings do not
        // expose, while the missing ad unit id is added beside them.
        Assert.Equal("Never", (string?)written["ads"]!["fill"]);
        Assert.Equal(2, (int)written["window"]!["scale"]!);
        Assert.Equal(settings.AdUnitId, (string?)written["ads"]!["adUnitId"]);
    }

    [Fact]
    public void A_complete_file_is_read_as_it_stands_and_not_rewritten()
    {
        _dir.WriteSettings($$"""{ "ads": { "fill": "flaky", "countdownSeconds": 2.5, "sdkKey": "{{KEY}}", "adUnitId": "00ff00ff00ff00ff" } }""");
        // Taken after the test's own write, so that only a write by Load could change it.
        var before = File.GetLastWriteTimeUtc(_dir.SettingsFile);

        var settings = Load();

        Assert.Equal(AdFill.Flaky, settings.AdFill);
        Assert.Equal(2.5f, settings.AdCountdownSeconds);
        Assert.Equal(KEY, settings.AdSdkKey);
        Assert.Equal("00ff00ff00ff00ff", settings.ToAdSettings().RewardedAdUnitId);
        Assert.Equal(before, File.GetLastWriteTimeUtc(_dir.SettingsFile));
        // A second sign that nothing was rewritten, in case a rewrite fell within the resolution
        // of the file time.
        Assert.False(File.Exists(_dir.SettingsFile + SafeFile.BACKUP_SUFFIX));
    }

    /// <summary>
    /// The first text is cut short; the others are valid JSON whose root is not an object. Both
    /// kinds count as a damaged file.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"always\"")]
    [InlineData("null")]
    public void A_malformed_file_is_set_aside_and_the_defaults_apply(string text)
    {
        _dir.WriteSettings(text);

        var settings = Load();

        Assert.Equal(AdFill.Always, settings.AdFill);
        Assert.Equal(5f, settings.AdCountdownSeconds);
        // The name of the set-aside copy continues after the mark, hence the wildcard. Its text
        // must be exactly what was found, so the owner loses nothing, and a fresh settings file
        // with a generated id takes the old place.
        var aside = Directory.GetFiles(_dir.Path, DesktopSettings.FILE_NAME + SafeFile.DAMAGED_MARK + "*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.True(AdSettings.IsAdUnitIdForm((string?)Written()["ads"]!["adUnitId"]));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_with_a_good_last_copy_comes_back_from_it()
    {
        // Never and 3 seconds both differ from the defaults of Always and 5, so the checks below
        // can pass only if the values came from the backup copy.
        _dir.WriteSettings($$"""{ "ads": { "fill": "never", "countdownSeconds": 3, "sdkKey": "{{KEY}}", "adUnitId": "00ff00ff00ff00ff" } }""");
        File.Copy(_dir.SettingsFile, _dir.SettingsFile + SafeFile.BACKUP_SUFFIX);
        _dir.WriteSettings("{ broken");

        var settings = Load();

        Assert.Equal(AdFill.Never, settings.AdFill);
        Assert.Equal(3f, settings.AdCountdownSeconds);
        Assert.Equal(KEY, settings.AdSdkKey);
    }

    [Fact]
    public void Each_member_the_file_does_not_know_is_named_once_with_the_one_it_resembles()
    {
        _dir.WriteSettings("""{ "ads": { "FILL": "never", "countdown": 3 }, "extra": 1, "services": { "enabled": true, "on": 1 } }""");

        var settings = Load();

        // Member names are case-sensitive: FILL is not taken as fill, so the default stays. Values
        // are not, as \"Never\" and \"never\" are both read elsewhere in these tests.
        Assert.Equal(AdFill.Always, settings.AdFill);
        string[] unknown = [.. LogLines.Where(l => l.Line.Contains("unknown member", StringComparison.Ordinal)).Select(l => l.Line)];
        // Four names are unknown: ads.FILL, ads.countdown, extra and services.on. The known
        // services.enabled beside them must not be reported.
        Assert.Equal(4, unknown.Length);
        Assert.Contains(unknown, l => l.Contains("\"ads.FILL\" is ignored (did you mean \"ads.fill\"?)", StringComparison.Ordinal));
        Assert.Contains(unknown, l => l.Contains("\"ads.countdown\" is ignored", StringComparison.Ordinal));
        Assert.Contains(unknown, l => l.Contains("\"extra\" is ignored", StringComparison.Ordinal));
        Assert.Contains(unknown, l => l.Contains("\"services.on\" is ignored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1e9", 60f)]
    [InlineData("61", 60f)]
    [InlineData("0", 1f)]
    [InlineData("0.5", 1f)]
    [InlineData("1", 1f)]
    [InlineData("60", 60f)]
    public void A_countdown_outside_one_to_sixty_seconds_is_held_to_it_with_a_line_naming_it(string seconds, float applied)
    {
        _dir.WriteSettings($$"""{ "ads": { "countdownSeconds": {{seconds}} } }""");

        var settings = Load();

        Assert.Equal(applied, settings.AdCountdownSeconds);
        // True when the value had to be moved: 61 becomes 60, which differs, so an error is
        // expected; 60 stays 60, so none may appear. The invariant culture keeps 0.5 readable
        // where the decimal sign is a comma.
        bool held = double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture) != applied;
        Assert.Equal(held, LogLines.Exists(l => l.Level == LogLevel.Error && l.Line.Contains("ads.countdownSeconds\"", StringComparison.Ordinal)
            && l.Line.Contains("is outside 1 to 60 seconds", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A negative countdown and one too large for a double fall back to 5 seconds, whereas 0 and
    /// 1e9 in the test above are moved to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData("\"fill\": 3")]
    [InlineData("\"fill\": \"sometimes\"")]
    [InlineData("\"countdownSeconds\": -1")]
    [InlineData("\"countdownSeconds\": \"5\"")]
    [InlineData("\"countdownSeconds\": 1e999")]
    public void A_member_of_the_wrong_kind_takes_its_default_with_an_error_naming_it(string member)
    {
        _dir.WriteSettings($$"""{ "ads": { {{member}} } }""");

        var settings = Load();

        Assert.Equal(AdFill.Always, settings.AdFill);
        Assert.Equal(5f, settings.AdCountdownSeconds);
        // Takes the text between the first two quotation marks, so \"fill\": 3 gives fill.
        string name = member[1..member.IndexOf('"', 1)];
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("ads." + name, StringComparison.Ordinal));
        // One bad member does not condemn the file, so no damaged copy may appear.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + SafeFile.DAMAGED_MARK + "*"));
    }

    [Theory]
    // the member, the name the error gives, or none when the text is taken as it stands
    [InlineData("\"services\": { \"enabled\": \"no\" }", "services.enabled")]
    [InlineData("\"services\": false", "services")]
    [InlineData("\"remoteConfig\": \"http://x\"", "remoteConfig")]
    [InlineData("\"remoteConfig\": { \"url\": \"file:///etc/passwd\" }", "remoteConfig.url")]
    [InlineData("\"remoteConfig\": { \"url\": \"ftp://config.example/c.json\" }", "remoteConfig.url")]
    [InlineData("\"remoteConfig\": { \"url\": \"config.example/c.json\" }", "remoteConfig.url")]
    [InlineData("\"remoteConfig\": { \"url\": 3 }", "remoteConfig.url")]
    [InlineData("\"remoteConfig\": { \"timeoutSeconds\": 0 }", "remoteConfig.timeoutSeconds")]
    [InlineData("\"remoteConfig\": { \"timeoutSeconds\": 1000 }", "remoteConfig.timeoutSeconds")]
    [InlineData("\"remoteConfig\": { \"timeoutSeconds\": \"5\" }", "remoteConfig.timeoutSeconds")]
    [InlineData("\"remoteConfig\": { \"url\": \"\" }", null)]
    public void A_malformed_service_setting_is_reported_once_and_takes_its_default(string member, string? name)
    {
        _dir.WriteSettings($$"""{ {{member}} }""");

        var settings = Load();

        Assert.True(settings.ServicesEnabled);
        Assert.Null(settings.RemoteConfigUrl);
        // A timeout of 0 or 1000 goes back to 5 seconds and is not moved to a limit, unlike the ad
        // countdown.
        Assert.Equal(TimeSpan.FromSeconds(5), settings.RemoteConfigTimeout);
        var errors = LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        if (name is null)
        {
            Assert.Empty(errors);
            return;
        }
        Assert.Single(errors);
        // The quotation marks belong to the search: with them, \"services\" cannot be satisfied by
        // an error about services.enabled.
        Assert.Contains($"\"{name}\"", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Service_settings_are_read_and_a_link_is_logged_without_its_password_or_query()
    {
        _dir.WriteSettings("""{ "services": { "enabled": false }, "remoteConfig": { "url": "https://user:pw@config.example:8443/c.json?token=abc", "timeoutSeconds": 0.25 } }""");

        var settings = Load();

        Assert.False(settings.ServicesEnabled);
        // The setting itself keeps the whole link, including the user part and the query; only the
        // text form drops them.
        Assert.Equal("https://user:pw@config.example:8443/c.json?token=abc", settings.RemoteConfigUrl!.OriginalString);
        Assert.Equal(TimeSpan.FromSeconds(0.25), settings.RemoteConfigTimeout);
        Assert.Contains("https://config.example:8443/c.json", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("pw", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("token", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_of_the_wrong_form_is_replaced_for_the_run_never_logged_and_left_in_the_file_for_its_owner()
    {
        // Too short for a key and containing spaces, and distinctive enough to be searched for in
        // the log.
        const string bad = "not-a-key secret";
        _dir.WriteSettings($$"""{ "ads": { "sdkKey": "{{bad}}", "adUnitId": "ABCDEF0123456789" } }""");

        var settings = Load();

        Assert.True(AdSettings.IsSdkKeyForm(settings.AdSdkKey));
        Assert.True(AdSettings.IsAdUnitIdForm(settings.AdUnitId));
        Assert.DoesNotContain(LogLines, l => l.Line.Contains(bad, StringComparison.Ordinal) || l.Line.Contains("ABCDEF0123456789", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Line.Contains("ads.sdkKey", StringComparison.Ordinal));
        // The replacement lives only in memory. The owner's text stays in the file, where it can
        // be corrected.
        Assert.Equal(bad, (string?)Written()["ads"]!["sdkKey"]);
    }

    /// <summary>
    /// The last row guards against a pattern ending in $, which in .NET also matches before a final
    /// line feed.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF", false)]
    [InlineData("0123456789abcde", false)]
    [InlineData("0123456789abcdef\n", false)]
    public void Ad_unit_ids_are_sixteen_lower_case_hex_digits(string id, bool valid) => Assert.Equal(valid, AdSettings.IsAdUnitIdForm(id));

    [Fact]
    public void Made_keys_have_the_forms_the_sdk_expects()
    {
        // Several rounds, because a flaw in the form could show in only some of the generated
        // values.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(AdSettings.IsSdkKeyForm(DesktopSettings.NewSdkKey()));
            Assert.True(AdSettings.IsAdUnitIdForm(DesktopSettings.NewAdUnitId()));
        }
        // The first text is one character short. The second has the full 86 characters but ends in
        // one that is not allowed, so length and alphabet are checked separately.
        Assert.False(AdSettings.IsSdkKeyForm(KEY[..85]));
        Assert.False(AdSettings.IsSdkKeyForm(KEY[..85] + "!"));
    }

    void IDisposable.Dispose()
    {
        _dir.Dispose();
        Dispose();
    }
}
