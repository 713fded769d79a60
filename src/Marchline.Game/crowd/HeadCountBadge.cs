using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// A small badge on the screen overlay beside the crowd's years label: a soldier icon and how many soldiers run.
/// It follows the label on screen, stays inside the screen, shows while the label shows, and pops when the number
/// changes.
/// </summary>
public sealed class HeadCountBadge : Component
{
    /// <summary>Room between the years text and the badge, in canvas units.</summary>
    public const float GAP = 24f;

    /// <summary>Room kept between the badge and the screen's sides, in canvas units.</summary>
    public const float EDGE = 12f;

    public const float POP_SCALE = 1.35f;
    public const float POP_SECONDS = 0.25f;

    // the years label's glyphs are about this share of its line high in width
    private const float GLYPH_WIDTH = 0.6f;

    /// <summary>The badge, anchored at its layer's bottom left and moved to the label each frame.</summary>
    internal RectTransform _root = null!;

    /// <summary>What pops: the badge's face under its place.</summary>
    internal Node _body = null!;

    internal Label _txtCount = null!;

    private readonly List<PlayerManager> _found = new(1);
    private PlayerManager? _crowd;
    private int _shown = -1;
    private Tween _pop;
    private bool _onLeft;

    /// <summary>The number on the badge; -1 before it first showed.</summary>
    public int ShownCount => _shown;

    public bool IsShown => _body.ActiveSelf;

    /// <summary>Where the badge is on the screen, in pixels.</summary>
    public UIRect ScreenBounds => _root.ScreenBounds;

    protected override void OnEnable() => Resting = false;

    // after the camera has followed the crowd this frame, so the badge sits where the label is drawn
    protected override void LateUpdate()
    {
        if (World.SkipsLooks)
        {
            // it takes no touches, so where nothing is drawn it has nothing to do: it rests until switched on again
            Resting = true;
            return;
        }
        Refresh();
    }

    public void Refresh()
    {
        var crowd = Crowd();
        var camera = World.MainCamera;
        var canvas = _root.Canvas;
        if (crowd is null || camera is null || canvas is null || !crowd.yearsUIManager.IsShown)
        {
            Show(false);
            return;
        }
        var label = crowd.yearsUIManager.YearsLabel;
        var at = camera.WorldToScreenPoint(label.WorldPosition);
        if (at.Z <= camera.Near)
        {
            Show(false);
            return;
        }
        Show(true);
        int count = crowd.GetListPlayer().Count;
        if (count != _shown)
        {
            if (_shown >= 0)
            {
                Pop();
            }
            _shown = count;
            _txtCount.Text = NumberText.Get(count);
        }

        // the label's half width on screen: its glyphs at its depth
        float pixelsPerUnit = World.Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * at.Z);
        float halfText = label.Text.Length * GLYPH_WIDTH * 0.5f * label.Size * pixelsPerUnit / canvas.ScaleFactor;
        var centre = canvas.ToCanvas(new Vector2(at.X, at.Y));
        float half = _root.SizeDelta.X * 0.5f;
        float x = centre.X + halfText + GAP + half;
        float width = canvas.Size.X;
        // no room right of the label near the screen's edge: the badge goes to its left, popping leftwards
        bool left = x > width - half - EDGE;
        if (left)
        {
            x = centre.X - halfText - GAP - half;
        }
        if (left != _onLeft)
        {
            _onLeft = left;
            _body.GetComponent<RectTransform>()!.Pivot = new Vector2(left ? 1f : 0f, 0.5f);
        }
        x = MathF.Max(half + EDGE, MathF.Min(x, width - half - EDGE));
        _root.AnchoredPosition = new Vector2(x, centre.Y);
    }

    private void Show(bool show)
    {
        if (_body.ActiveSelf != show)
        {
            _body.SetActive(show);
        }
    }

    private void Pop()
    {
        _pop.Kill();
        _body.LocalScale = new Vector3(POP_SCALE);
        _pop = _body.DoScale(1f, POP_SECONDS).SetEase(Ease.OutBack).SetLink(_body);
    }

    private PlayerManager? Crowd()
    {
        if (_crowd is { IsDestroyed: false })
        {
            return _crowd;
        }
        _found.Clear();
        World.FindComponents(_found);
        _crowd = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return _crowd;
    }
}
