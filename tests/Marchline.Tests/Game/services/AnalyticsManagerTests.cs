/*
 * Checks how event names reach the recording analytics client and that tracking never throws to
 * its caller. The first test breaks the client or the platform's cloud services in one of four
 * ways and passes if two Tracking calls return. The second compares the recorded event names, and
 * the third reads the name fields by reflection. Both faults and recordings come through the
 * fixture's shared Platform and Cloud state, so a fault must be set before Tracking is called.
 */
using System.Reflection;
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

public sealed class AnalyticsManagerTests : GameFixture
{
    [Theory]
    [InlineData("client throws")]
    [InlineData("client out of memory")]
    [InlineData("no cloud client set")]
    [InlineData("cloud client without analytics")]
    public void Tracking_never_fails_towards_its_caller(string fault)
    {
        switch (fault)
        {
            case "client throws":
                Cloud.RecordingAnalytics.Failure = new InvalidOperationException("not initialised");
                break;
            case "client out of memory":
                Cloud.RecordingAnalytics.Failure = new IOException("disk full");
                break;
            case "no cloud client set":
                Platform.CloudServices = null!;
                break;
            default:
                Platform.CloudServices = new NoAnalytics();
                break;
        }

        // Both overloads run against the fault; there is no assert because an escaping exception
        // is itself the failure.
        AnalyticsManager.Tracking(AnalyticsManager.shop_button_click);
        AnalyticsManager.Tracking(AnalyticsManager.win_level, 3);
    }

    [Fact]
    public void Numbered_events_get_the_number_appended_without_a_separator()
    {
        AnalyticsManager.Tracking(AnalyticsManager.shop_tab_drones_equip_drone, 3);
        AnalyticsManager.Tracking(AnalyticsManager.play_level, 12);
        AnalyticsManager.Tracking(AnalyticsManager.VIBRATION_OFF);

        // The underscore before the number belongs to the event constant, so play_level with 12
        // gives "play_level_12", while the call without a number sends its name unchanged.
        Assert.Equal(["shop_tab_drones_equip_drone_3", "play_level_12", "Vibration_off"], Events);
    }

    [Fact]
    public void Every_event_field_is_named_like_its_event()
    {
        var upperCase = new Dictionary<string, string>
        {
            ["CLICK_RATING_POPUP"] = "click_rating_popup",
            ["SOUND_OFF"] = "sound_off",
            ["MUSIC_OFF"] = "music_off",
            ["VIBRATION_OFF"] = "Vibration_off",
        };
        var fields = typeof(AnalyticsManager).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string))
            .ToList();
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            string value = (string)field.GetValue(null)!;
            string expected = upperCase.GetValueOrDefault(field.Name, field.Name);
            // A trailing underscore is accepted because numbered events carry it as part of their
            // value.
            Assert.True(value == expected || value == expected + "_", $"{field.Name} holds \"{value}\"");
        }
    }

    private sealed class NoAnalytics : ICloudServices
    {
        public CloudApp? DefaultApp => null;

        public CloudLogLevel LogLevel { get; set; }

        public IAnalyticsClient Analytics => null!;

        public IMessagingClient Messaging => null!;

        public IRemoteConfigClient RemoteConfig => null!;

        public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) => onComplete(DependencyStatus.UnavailableOther);
    }
}
