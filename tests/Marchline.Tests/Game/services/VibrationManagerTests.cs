/*
 * Checks that VibrationManager.OnVibrate passes a pulse to the vibration service only when a save
 * is loaded and its switch allows it. The static call works without a manager in the world; the
 * component is needed only to initialise the service.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

public sealed class VibrationManagerTests : GameFixture
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_pulse_follows_the_saved_switch(bool allowed, int pulses)
    {
        DataGameSave.data.isAllowVibration = allowed;

        VibrationManager.OnVibrate();

        Assert.Equal(pulses, Vibration.Pulses);
    }

    [Fact]
    public void Nothing_vibrates_before_the_save_is_loaded()
    {
        DataGameSave.data = null!;

        VibrationManager.OnVibrate();

        Assert.Equal(0, Vibration.Pulses);
    }

    [Fact]
    public void The_manager_starts_the_service_and_survives_its_failures()
    {
        Vibration.Failure = new PlatformNotSupportedException("no motor");
        World.CreateNode("Vibration").AddComponent<VibrationManager>();

        World.Step(FRAME);
        VibrationManager.OnVibrate();
        VibrationManager.OnVibrate();

        // Three service calls fail, one Init and two pulses, but only two errors are logged.
        Assert.Equal((1, 2), (Vibration.Inits, Vibration.Pulses));
        Assert.NotNull(VibrationManager.Instance);
        Assert.Equal(2, LogLines.Count(l => l.Level == LogLevel.Error));
    }
}
