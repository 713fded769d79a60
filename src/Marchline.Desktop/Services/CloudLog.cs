using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The cloud client's own log lines, filtered by its log level (the level the crash reporter is set to).
/// Lines at <see cref="CloudLogLevel.Error"/> and above go out as errors, the rest as debug lines.
/// </summary>
public sealed class CloudLog
{
    /// <summary>Lines below this level are dropped; the client's default until the game sets its own.</summary>
    public CloudLogLevel Level { get; set; } = CloudLogLevel.Info;

    public bool IsEnabled(CloudLogLevel level) => level >= Level;

    public void Write(CloudLogLevel level, string message)
    {
        if (!IsEnabled(level))
        {
            return;
        }
        if (level >= CloudLogLevel.Error)
        {
            Log.Error(message);
        }
        else
        {
            Log.Debug(message);
        }
    }
}
