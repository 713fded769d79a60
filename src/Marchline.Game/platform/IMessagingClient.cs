namespace Marchline.Game;

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body, string? Icon);

/// <summary>A push message as the client delivers it.</summary>
public sealed record PushMessage(
    PushNotification? Notification,
    string From,
    Uri? Link,
    IReadOnlyDictionary<string, string> Data);

/// <summary>The client's own error kinds of its messaging steps.</summary>
public enum MessagingErrorCode
{
    None = 0,
    Unknown = 1,
    InvalidArgument = 2,
    NoAccess = 3,
    Timeout = 4,
    Unavailable = 5,
    InvalidTopicName = 6,
}

/// <summary>A failure of a messaging step raised by the client itself (it names its error kind).</summary>
public sealed class MessagingException : Exception
{
    public MessagingException()
    {
    }

    public MessagingException(string message)
        : base(message)
    {
    }

    public MessagingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public MessagingException(MessagingErrorCode errorCode, string message)
        : base(message)
    {
        ErrorCode = errorCode;
    }

    public MessagingErrorCode ErrorCode { get; }
}

/// <summary>
/// Push messaging of the cloud client. The asynchronous steps end as completed, failed (the task's exception
/// holds the inner errors, <see cref="MessagingException"/> for the client's own) or cancelled, and may end on
/// a worker thread. The notifications may also arrive on a worker thread.
/// </summary>
public interface IMessagingClient
{
    event Action<PushMessage>? MessageReceived;

    /// <summary>A registration token was issued (the token is a secret of the device).</summary>
    event Action<string>? TokenReceived;

    /// <summary>Whether the client registers its token by itself when it starts.</summary>
    bool TokenRegistrationOnInitEnabled { get; set; }

    Task SubscribeAsync(string topic);

    /// <summary>Asks the player for permission to show notifications.</summary>
    Task RequestPermissionAsync();
}
