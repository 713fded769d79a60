namespace Marchline.Engine;

public enum LogLevel
{
    Debug,
    Error,
}

/// <summary>Debug and error log lines. The host decides where they go.</summary>
public static class Log
{
    /// <summary>Receives every line; replaced by the host (file, console) or by tests that capture lines.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => EngineContext.Current.LogSink;
        set => EngineContext.Current.LogSink = value;
    }

    public static void Debug(string message) => Sink?.Invoke(LogLevel.Debug, message);

    public static void Error(string message) => Sink?.Invoke(LogLevel.Error, message);
}
