namespace Marchline.Game;

/// <summary>The device's haptics. Calls come from the main thread; failures may throw and are logged by the caller.</summary>
public interface IVibrationService
{
    /// <summary>Prepares the service; called once when the game's vibration manager starts.</summary>
    void Init();

    /// <summary>One short "pop" pulse.</summary>
    void VibratePop();
}
