using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The kinds of flying coin.</summary>
public enum CurrencyType
{
    Coin = 0,
}

/// <summary>
/// The coin burst that carries a payout from a window to the purse display: a few coins pop out around the
/// start, pause, and fly to the target; the first to land runs the payout. The number of coins does not depend
/// on the amount. Positions are screen pixels (see <see cref="UiLayers.ScreenPositionOf"/>), the one space all
/// layers share.
/// </summary>
public sealed class FxCurrency : Component
{
    public const string TEMPLATE_PATH = "Prefabs/Effect/FX Currency";

    /// <summary>Coins a burst would spawn before the cap.</summary>
    public const int COINS_PER_BURST = 20;

    public const float FADE_IN = 0.15f;
    public const float SPREAD_DURATION = 0.15f;
    public const float SPREAD = 200f;
    public const float PAUSE = 0.2f;
    public const float FLIGHT_DURATION = 0.9f;
    public const float COIN_VOLUME = 0.2f;

    private static FxCurrency? _Instance
    {
        get => GameContext.Current.Windows.FxCurrency;
        set => GameContext.Current.Windows.FxCurrency = value;
    }

    /// <summary>Most coins one burst spawns.</summary>
    public int maxObjects = 5;

    /// <summary>One coin picture.</summary>
    public Template? preCoin;

    private readonly CurrencyType _type = CurrencyType.Coin;
    private Vector3 _target;
    private double _value;
    private int _count;
    private double _max;
    private bool _updateTextAnim;
    private Action? _onCollideFx;
    private Action? _onFinish;
    private Vector3 _vectorShow;

    // bursts still spawning; each coin keeps the burst it belongs to, so a second burst cannot take the first one's payout
    private readonly List<FxCoinBurst> _spawning = [];

    // bursts whose coins have all landed, taken again by the next payout
    private readonly Stack<FxCoinBurst> _freeBursts = new();

    /// <summary>The first coin of the last burst has landed.</summary>
    public bool IsFirstCoinArrived => _updateTextAnim;

    /// <summary>Coins spawned so far in the last burst.</summary>
    public int SpawnedCount => _count;

    /// <summary>The effect, once made.</summary>
    public static FxCurrency? Current => _Instance is { IsDestroyed: false } fx ? fx : null;

    /// <summary>
    /// Flies coins from <paramref name="start"/> to <paramref name="to"/> (screen pixels). <paramref name="onFinish"/>
    /// runs once, when the first coin lands (at once when <paramref name="value"/> is 0 or less);
    /// <paramref name="onCollideFx"/> runs for every coin that lands.
    /// </summary>
    public static void Show(Vector3 start, double value, Vector3 to, Action? onFinish, Action? onCollideFx)
    {
        var fx = Current ?? Create();
        fx.Play(start, value, to, onFinish, onCollideFx);
    }

    /// <summary>
    /// Makes the effect with the scene, with the coins and bursts of two payouts side by side, so that the first
    /// claim builds nothing.
    /// </summary>
    public static void Prepare()
    {
        var fx = Current ?? Create();
        if (fx.preCoin is not null)
        {
            fx.World.Pool.Reserve(fx.preCoin, 2 * fx.maxObjects);
        }
        fx._spawning.Capacity = Math.Max(fx._spawning.Capacity, 2);
        while (fx._freeBursts.Count < 2)
        {
            fx._freeBursts.Push(new FxCoinBurst());
        }
    }

    private static FxCurrency Create()
    {
        var layer = Popups.CanvasFX;
        var template = layer.World.Resources.LoadTemplate(TEMPLATE_PATH)
            ?? throw new InvalidOperationException($"no coin effect template at \"{TEMPLATE_PATH}\"");
        var node = template.Instantiate(layer.World, layer);
        _Instance = node.GetComponentInChildren<FxCurrency>(includeInactive: true)
            ?? throw new InvalidOperationException($"the template at \"{TEMPLATE_PATH}\" has no {nameof(FxCurrency)}");
        return _Instance;
    }

    private void Play(Vector3 start, double value, Vector3 to, Action? onFinish, Action? onCollideFx)
    {
        _vectorShow = start;
        _target = to;
        _onFinish = onFinish;
        _onCollideFx = onCollideFx;
        _value = value;
        if (value <= 0)
        {
            _onFinish = null;
            onFinish?.Invoke();
            return;
        }
        _updateTextAnim = false;
        _max = Math.Min(_type == CurrencyType.Coin ? COINS_PER_BURST : 0, maxObjects);
        _count = 0;
        var burst = _freeBursts.Count > 0 ? _freeBursts.Pop() : new FxCoinBurst();
        burst.Set(ToLocal(start), ToLocal(to), (int)_max, onFinish, onCollideFx);
        if (burst.Total <= 0 || preCoin is null)
        {
            burst.Set(default, default, 0, null, null);
            _freeBursts.Push(burst);
            // nothing to fly: the payout must still happen
            if (preCoin is null)
            {
                Log.Error("the coin effect has no coin template; paying without coins");
            }
            _onFinish = null;
            onFinish?.Invoke();
            return;
        }
        _spawning.Add(burst);
        Resting = false;
    }

    /// <summary>One coin per burst per frame, as the effect was designed to spread its coins.</summary>
    protected override void Update()
    {
        if (_spawning.Count == 0)
        {
            // no coins left to send: the frame loop passes it by until a payout shows
            Resting = true;
            return;
        }
        for (int i = _spawning.Count - 1; i >= 0; i--)
        {
            var burst = _spawning[i];
            SpawnCoin(burst);
            if (burst.Spawned >= burst.Total)
            {
                _spawning.RemoveAt(i);
            }
        }
    }

    private void SpawnCoin(FxCoinBurst burst)
    {
        var coin = World.Pool.Spawn(preCoin!, Node);
        coin.LocalRotation = Quaternion.Identity;
        coin.LocalPosition = new Vector3(burst.Start, 0f);
        var flight = coin.GetComponent<FxCoinFlight>() ?? coin.AddComponent<FxCoinFlight>();
        var spread = burst.Start + new Vector2(World.Random.Range(-SPREAD, SPREAD), World.Random.Range(-SPREAD, SPREAD));
        flight.Launch(this, burst, spread);
        burst.Spawned++;
        _count = burst.Spawned;
    }

    /// <summary>A coin has landed: the burst's payout on its first coin, the coin back to the pool, the sound.</summary>
    internal void OnCoinArrived(FxCoinFlight coin, FxCoinBurst burst)
    {
        if (!burst.Finished)
        {
            burst.Finished = true;
            _updateTextAnim = true;
            var finish = burst.OnFinish;
            burst.OnFinish = null;
            if (ReferenceEquals(_onFinish, finish))
            {
                _onFinish = null;
            }
            finish?.Invoke();
        }
        if (World.Pool.IsSpawned(coin.Node))
        {
            World.Pool.Despawn(coin.Node);
        }
        burst.OnCollideFx?.Invoke();
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Coin, COIN_VOLUME);
        burst.Landed++;
        if (burst.Landed >= burst.Total && burst.Spawned >= burst.Total)
        {
            // no coin of it is in the air any more
            burst.Set(default, default, 0, null, null);
            _freeBursts.Push(burst);
        }
    }

    /// <summary>A screen point in the effect's own units, where its coins are placed.</summary>
    private Vector2 ToLocal(Vector3 screen)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return new Vector2(screen.X, screen.Y);
        }
        var local = rect.ScreenToLocal(new Vector2(screen.X, screen.Y));
        // coins are anchored at the effect's centre
        return float.IsNaN(local.X) ? Vector2.Zero : local - rect.Rect.Center;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }
}

/// <summary>One burst's coins: where they go, how many, and the payout its first coin runs. Reused once all have landed.</summary>
internal sealed class FxCoinBurst
{
    public Vector2 Start;
    public Vector2 Target;
    public int Total;
    public int Spawned;
    public int Landed;
    public bool Finished;
    public Action? OnFinish;
    public Action? OnCollideFx;

    public void Set(Vector2 start, Vector2 target, int total, Action? onFinish, Action? onCollideFx)
    {
        Start = start;
        Target = target;
        Total = total;
        Spawned = 0;
        Landed = 0;
        Finished = false;
        OnFinish = onFinish;
        OnCollideFx = onCollideFx;
    }
}
