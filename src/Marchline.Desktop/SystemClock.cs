/*
 * Reads the system's UTC time afresh through a shared, stateless instance.
 */
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>The computer's wall clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    /// <summary>
    /// Can step backwards when the system clock is adjusted.
    /// </summary>
    public DateTime UtcNow => DateTime.UtcNow;
}
