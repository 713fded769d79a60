using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// What a gate did to the crowd, popped up at the crowd on the screen overlay: "+N" or "-N" soldiers, "+N YRS"
/// or "-N YRS". A few pop texts made once are reused in turn, and every text shown is made before the run.
/// </summary>
public sealed class CrowdChangePop : Singleton<CrowdChangePop>
{
    public const int MAX_YEARS_SHOWN = 200;
    public const float RISE = 170f;
    public const float SECONDS = 0.9f;
    public const string YEARS_SUFFIX = " YRS";

    public static readonly Color Gain = Color.Rgb(120, 236, 110);
    public static readonly Color Loss = Color.Rgb(255, 92, 80);

    /// <summary>The pop texts, each on a group that fades, placed at its layer's bottom left.</summary>
    internal readonly List<(RectTransform Place, CanvasGroup Group, Label Text)> _slots = [];

    private readonly string[] _people = new string[2 * PlayerManager.MAX_PLAYER + 1];
    private readonly string[] _years = new string[2 * MAX_YEARS_SHOWN + 1];
    private Tween[] _moves = [];
    private Tween[] _fades = [];
    private Action[] _hides = [];
    private int _next;

    /// <summary>The text of the last pop, for tools that look at the screen; empty before the first.</summary>
    public string LastText { get; private set; } = "";

    protected override void Awake()
    {
        base.Awake();
        for (int i = -PlayerManager.MAX_PLAYER; i <= PlayerManager.MAX_PLAYER; i++)
        {
            _people[i + PlayerManager.MAX_PLAYER] = Signed(i);
        }
        for (int i = -MAX_YEARS_SHOWN; i <= MAX_YEARS_SHOWN; i++)
        {
            _years[i + MAX_YEARS_SHOWN] = Signed(i) + YEARS_SUFFIX;
        }
        _moves = new Tween[_slots.Count];
        _fades = new Tween[_slots.Count];
        _hides = new Action[_slots.Count];
        for (int i = 0; i < _slots.Count; i++)
        {
            // faded out: off the drawing list until its next pop
            var node = _slots[i].Place.Node;
            _hides[i] = () => node.SetActive(false);
        }
    }

    private static string Signed(int n) => (n > 0 ? "+" : "") + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A gate changed the crowd by <paramref name="soldiers"/> soldiers and <paramref name="years"/> whole years (0 for none).</summary>
    public void OnCrowdChanged(PlayerManager crowd, int soldiers, int years)
    {
        ArgumentNullException.ThrowIfNull(crowd);
        if (years != 0)
        {
            Show(crowd, _years[Math.Clamp(years, -MAX_YEARS_SHOWN, MAX_YEARS_SHOWN) + MAX_YEARS_SHOWN], years > 0);
        }
        if (soldiers != 0)
        {
            Show(crowd, _people[Math.Clamp(soldiers, -PlayerManager.MAX_PLAYER, PlayerManager.MAX_PLAYER) + PlayerManager.MAX_PLAYER], soldiers > 0);
        }
    }

    private void Show(PlayerManager crowd, string text, bool gain)
    {
        LastText = text;
        var camera = World.MainCamera;
        // nothing is drawn: a label rising and fading over the crowd is all it would be
        if (_slots.Count == 0 || camera is null || World.SkipsLooks)
        {
            return;
        }
        int i = _next;
        _next = (_next + 1) % _slots.Count;
        var (place, group, label) = _slots[i];
        var canvas = place.Canvas;
        if (canvas is null)
        {
            return;
        }
        // from the years label over the crowd, or the crowd itself once the label is hidden
        var from = crowd.yearsUIManager.IsShown ? crowd.yearsUIManager.YearsLabel.WorldPosition : crowd.Node.Position;
        var at = camera.WorldToScreenPoint(from);
        if (at.Z <= camera.Near)
        {
            return;
        }
        var start = canvas.ToCanvas(new Vector2(at.X, at.Y)) + new Vector2(0f, 70f);
        float half = place.SizeDelta.X * 0.5f;
        start.X = MathF.Max(half, MathF.Min(start.X, canvas.Size.X - half));
        label.Text = text;
        label.Color = gain ? Gain : Loss;
        _moves[i].Kill();
        _fades[i].Kill();
        place.AnchoredPosition = start;
        group.Alpha = 1f;
        place.Node.SetActive(true);
        _moves[i] = place.DoAnchorPos(start + new Vector2(0f, RISE), SECONDS).SetEase(Ease.OutCubic).SetLink(place.Node);
        _fades[i] = group.DoFade(0f, SECONDS).SetEase(Ease.InQuad).SetLink(place.Node).OnComplete(_hides[i]);
    }
}
