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

    private readonly List<FinishPointController> _found = new(1);
    private RoadManager? _road;
    private float _finishZ;

    /// <summary>The share of the road run, 0 at the start line and 1 at the finish point.</summary>
    public float Share { get; private set; }

    protected override void LateUpdate() => Refresh();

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
            // once per road: where its finish point lies
            _road = road;
            _found.Clear();
            road.Node.GetComponentsInChildren(_found, includeInactive: true);
            _finishZ = _found.Count > 0 ? _found[0].Node.Position.Z : 0f;
            _found.Clear();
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
