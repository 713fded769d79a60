using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Push messaging on the desktop, which has no push service: subscribing and asking for permission complete at
/// once, no token is issued and no message ever arrives.
/// </summary>
public sealed class OfflineMessagingClient : IMessagingClient
{
    public event Action<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    public event Action<string>? TokenReceived
    {
        add { }
        remove { }
    }

    public bool TokenRegistrationOnInitEnabled { get; set; }

    public Task SubscribeAsync(string topic) => Task.CompletedTask;

    public Task RequestPermissionAsync() => Task.CompletedTask;
}
