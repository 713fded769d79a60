using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// A thin bar along the top of the gameplay page: how much of the road to the finish point the crowd has run.
/// </summary>
public sealed class FinishProgressBar : Component
{
    /// <summary>The fill, anchored at the bar's left; its width is the share run times <see cref="_width"/>.</summary>
    internal RectTransform _fill = null!;

    internal float _width;

    private RoadManager? _road;
    private float _finishZ;

    /// <summary>The share of the road run, 0 at the start line and 1 at the finish point.</summary>
    public float Share { get; private set; }

    private Action? _onEndDelay;

    /// <summary>Whether the bar is drawn: from a run's start until its result window comes.</summary>
    public bool Shown => _fill.Node.Parent?.ActiveSelf ?? false;

    // the page comes back for a new run: the bar is back with it
    protected override void OnEnable()
    {
        base.OnEnable();
        Resting = false;
        _onEndDelay ??= OnEndDelay;
        GameStateManager.AddOnGameEndDelayEvent(_onEndDelay, true);
        SetShown(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onEndDelay is not null)
        {
            GameStateManager.AddOnGameEndDelayEvent(_onEndDelay, false);
        }
    }

    // the result window comes over the page; an empty bar above it would read as a run still going
    private void OnEndDelay() => SetShown(false);

    private void SetShown(bool shown)
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetActive(shown);
        }
    }

    protected override void LateUpdate()
    {
        if (World.SkipsLooks)
        {
            // a bar for the eye only: where nothing is drawn it rests until switched on again
            Resting = true;
            return;
        }
        Refresh();
    }

    public void Refresh()
    {
        var levels = LevelManager.Instance;
        var road = levels?.GetRoad();
        var crowd = levels?.GetPlayerManager();
        if (road is null || crowd is null)
        {
            return;
        }
        if (!ReferenceEquals(road, _road))
        {
            // once per road: where its finish point lies (the road names it; walking the whole road for it
            // made the run's first frame the heaviest of the level)
            _road = road;
            _finishZ = road.GetRoadFinish()?.FinishPoint?.Node.Position.Z ?? 0f;
        }
        float share = _finishZ > 0f ? Math.Clamp(crowd.Node.Position.Z / _finishZ, 0f, 1f) : 0f;
        if (share.Equals(Share) && _fill.SizeDelta.X > 0f)
        {
            return;
        }
        Share = share;
        _fill.SizeDelta = new Vector2(MathF.Max(_width * share, 1f), _fill.SizeDelta.Y);
    }
}
