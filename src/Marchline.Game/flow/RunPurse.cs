using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The gold earned in the run, a counter at the top of the gameplay page, and the coins that burst from a
/// finish pillar and fly to it. The counter shows the run's tally less the gold still in the air, so it rises as
/// the coins land. Every coin is made with the page and reused; a burst finding none free pays at once.
/// </summary>
public sealed class RunPurse : Singleton<RunPurse>
{
    public const int COINS_PER_BURST = 5;
    public const float SCATTER = 130f;
    public const float SCATTER_SECONDS = 0.15f;
    public const float HOLD_SECONDS = 0.15f;
    public const float FLY_SECONDS = 0.6f;
    public const float SECONDS = SCATTER_SECONDS + HOLD_SECONDS + FLY_SECONDS;

    // the run's gold reaches a few thousand at most; its texts are made with the page
    private const int TEXTS_MADE_AHEAD = 5000;
    private const float POP_SCALE = 1.3f;
    private const float POP_SECONDS = 0.2f;

    internal Label? _txtGold;
    internal RectTransform? _counter;

    /// <summary>The coins, each on the page's layer with its anchor at the layer's bottom left.</summary>
    internal RectTransform[] _coins = [];

    private Coin[] _state = [];
    private int _inFlight;
    private int _shown = -1;
    private float _pop;
    private Action? _onEndDelay;

    private struct Coin
    {
        public bool Flying;
        public float Time;
        public Vector2 Start;
        public Vector2 Scatter;
        public int Gold;
    }

    /// <summary>Coins on their way to the counter.</summary>
    public int CoinsFlying
    {
        get
        {
            int n = 0;
            foreach (var c in _state)
            {
                n += c.Flying ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>The gold the counter shows.</summary>
    public int Shown => Math.Max(0, _shown);

    /// <summary>Set up with the page: the coins, and the counter's texts made before any run.</summary>
    internal void SetUp(RectTransform[] coins)
    {
        _coins = coins;
        _state = new Coin[coins.Length];
        for (int i = 0; i <= TEXTS_MADE_AHEAD; i++)
        {
            NumberText.Get(i);
        }
    }

    // the page comes back for a new run: nothing of the last one is left in the air
    protected override void OnEnable()
    {
        base.OnEnable();
        Resting = false;
        _onEndDelay ??= OnEndDelay;
        GameStateManager.AddOnGameEndDelayEvent(_onEndDelay, true);
        ResetRun();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onEndDelay is not null)
        {
            GameStateManager.AddOnGameEndDelayEvent(_onEndDelay, false);
        }
    }

    // the home purse comes back for the result window in the same corner: the run's counter makes way
    private void OnEndDelay() => _counter?.Node.SetActive(false);

    /// <summary>A pillar burst at <paramref name="world"/> and paid <paramref name="gold"/> into the run's tally.</summary>
    public void Burst(Vector3 world, int gold)
    {
        if (World.SkipsLooks)
        {
            // the coins are for the eye only (they take no touches)
            return;
        }
        var camera = World.MainCamera;
        var canvas = _coins.Length > 0 ? _coins[0].Canvas : null;
        if (camera is null || canvas is null || !Node.ActiveInHierarchy)
        {
            return;
        }
        var at = camera.WorldToScreenPoint(world);
        if (at.Z <= camera.Near)
        {
            return;
        }
        var start = canvas.ToCanvas(new Vector2(at.X, at.Y));
        int launched = 0;
        for (int i = 0; i < _coins.Length && launched < COINS_PER_BURST; i++)
        {
            if (_state[i].Flying)
            {
                continue;
            }
            // the burst's gold rides on its coins, the remainder on the first
            int share = gold / COINS_PER_BURST + (launched == 0 ? gold % COINS_PER_BURST : 0);
            var angle = World.LooksRandom.Range(0f, MathF.Tau);
            float reach = SCATTER * World.LooksRandom.Range(0.5f, 1f);
            _state[i] = new Coin
            {
                Flying = true,
                Time = 0f,
                Start = start,
                Scatter = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach,
                Gold = share,
            };
            _inFlight += share;
            _coins[i].AnchoredPosition = start;
            _coins[i].Node.LocalScale = Vector3.One;
            _coins[i].Node.SetActive(true);
            launched++;
        }
        // the gold of coins that found no free place is not in the air: the counter shows it at once
    }

    protected override void LateUpdate()
    {
        if (World.SkipsLooks)
        {
            // where nothing is drawn the purse has nothing to show: it rests until switched on again
            Resting = true;
            return;
        }
        float dt = Time.DeltaTime;
        // where the counter is, worked out only when a coin flies to it this frame
        Vector2? target = null;
        for (int i = 0; i < _state.Length; i++)
        {
            ref var c = ref _state[i];
            if (!c.Flying)
            {
                continue;
            }
            c.Time += dt;
            var place = _coins[i];
            if (c.Time < SCATTER_SECONDS)
            {
                place.AnchoredPosition = Vector2.Lerp(c.Start, c.Scatter, Easing.Evaluate(Ease.OutCubic, c.Time / SCATTER_SECONDS));
            }
            else if (c.Time < SCATTER_SECONDS + HOLD_SECONDS)
            {
                place.AnchoredPosition = c.Scatter;
            }
            else if (c.Time < SECONDS)
            {
                float t = Easing.Evaluate(Ease.InQuad, (c.Time - SCATTER_SECONDS - HOLD_SECONDS) / FLY_SECONDS);
                target ??= _counter?.CanvasPosition ?? Vector2.Zero;
                place.AnchoredPosition = Vector2.Lerp(c.Scatter, target.Value, t);
                place.Node.LocalScale = new Vector3(1f - 0.35f * t);
            }
            else
            {
                c.Flying = false;
                _inFlight -= c.Gold;
                place.Node.SetActive(false);
                _pop = POP_SECONDS;
            }
        }
        Refresh();
        if (_counter is not null)
        {
            _pop = MathF.Max(0f, _pop - dt);
            _counter.Node.LocalScale = new Vector3(1f + (POP_SCALE - 1f) * (_pop / POP_SECONDS));
        }
    }

    /// <summary>A new run: no coins in the air, the counter at the tally.</summary>
    public void ResetRun()
    {
        for (int i = 0; i < _state.Length; i++)
        {
            _state[i].Flying = false;
            _coins[i].Node.SetActive(false);
        }
        _inFlight = 0;
        _pop = 0f;
        _counter?.Node.SetActive(true);
        _shown = -1;
        Refresh();
    }

    private void Refresh()
    {
        int gold = Math.Max(0, (CurrencyUIManager.Instance?.GetGoldEarn() ?? 0) - _inFlight);
        if (gold != _shown && _txtGold is not null)
        {
            _shown = gold;
            _txtGold.Text = NumberText.Get(gold);
        }
    }
}
