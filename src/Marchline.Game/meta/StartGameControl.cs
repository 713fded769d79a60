using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The home page's start control: a tap area over the whole page. Touching it starts the run, so the same
/// press goes on to steer the crowd.
/// </summary>
public sealed class StartGameControl : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => UIManager.Instance?.OnStartControl();
}
