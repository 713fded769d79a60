/*
 * Counts the Init and VibratePop calls, and makes both throw Failure while it is set.
 */
using Marchline.Game;

namespace Marchline.Tests;

internal sealed class RecordingVibration : IVibrationService
{
    public int Inits { get; private set; }

    public int Pulses { get; private set; }

    public Exception? Failure { get; set; }

    public void Init()
    {
        // Counted before the throw, so failed calls show too.
        Inits++;
        if (Failure is not null)
        {
            throw Failure;
        }
    }

    public void VibratePop()
    {
        Pulses++;
        if (Failure is not null)
        {
            throw Failure;
        }
    }
}
