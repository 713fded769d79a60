using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// One flying coin of <see cref="FxCurrency"/>: fades in while it springs out to a point near where it appeared,
/// waits, then flies to the target with an in-quad ease. Kept on the pooled coin with its delegates, so a burst
/// allocates no closures.
/// </summary>
public sealed class FxCoinFlight : Component, IPoolable
{
    private FxCurrency? _owner;
    private FxCoinBurst? _burst;
    private Action? _spreadDone;
    private Action? _fly;
    private Action? _arrived;
    private Tween _move;
    private Tween _fade;
    private Tween _wait;

    internal void Launch(FxCurrency owner, FxCoinBurst burst, Vector2 spreadTo)
    {
        _spreadDone ??= SpreadDone;
        _fly ??= Fly;
        _arrived ??= Arrived;
        _owner = owner;
        _burst = burst;
        var picture = GetComponent<UIImage>();
        if (picture is not null)
        {
            var c = picture.Color;
            picture.Color = new Color(c.R, c.G, c.B, 0f);
            _fade = picture.DoFadeColor(1f, FxCurrency.FADE_IN);
        }
        _move = Node.DoLocalMove(new Vector3(spreadTo, 0f), FxCurrency.SPREAD_DURATION).OnComplete(_spreadDone);
    }

    private void SpreadDone() => _wait = World.Tweens.DelayedCall(FxCurrency.PAUSE, _fly!).SetTarget(this).SetLink(Node);

    private void Fly()
    {
        var target = _burst?.Target ?? Vector2.Zero;
        _move = Node.DoLocalMove(new Vector3(target, 0f), FxCurrency.FLIGHT_DURATION).SetEase(Ease.InQuad).OnComplete(_arrived);
    }

    private void Arrived()
    {
        var owner = _owner;
        var burst = _burst;
        _owner = null;
        _burst = null;
        if (owner is not null && burst is not null && !owner.IsDestroyed)
        {
            owner.OnCoinArrived(this, burst);
        }
    }

    public void OnSpawned()
    {
    }

    public void OnDespawned()
    {
        _move.Kill();
        _fade.Kill();
        _wait.Kill();
    }
}
