using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>Vibration on the desktop: a pop is a short, small camera shake. The game checks the player's switch first.</summary>
public sealed class DesktopVibrationService(CameraShake shake) : IVibrationService
{
    private readonly CameraShake _shake = shake ?? throw new ArgumentNullException(nameof(shake));

    public void Init()
    {
        // Nothing to prepare: the shake is drawn by the window.
    }

    public void VibratePop() => _shake.Pulse();
}
