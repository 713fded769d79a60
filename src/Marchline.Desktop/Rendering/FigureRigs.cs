using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// The rigs of the figures drawn lately, one per animated node, each read from its model once and again only
/// when the model's <see cref="Node.PartsVersion"/> moves (a part added, taken off, re-dressed, renamed, moved
/// or resized). Reading a rig looks up every part's renderer and name, a few hundred a soldier with its
/// hidden outfits; most figures' parts never change while they run. Rigs of figures not drawn for a while
/// go back to a spare list for the next ones, so figures that come and go (pooled units) cost no memory.
/// </summary>
internal sealed class FigureRigs
{
    // passes a figure may go undrawn before its rig is handed to another (a second or so of frames)
    private const int KEPT_PASSES = 64;

    private readonly Dictionary<Node, ModelRig> _rigs = new(512, ReferenceEqualityComparer.Instance);
    private readonly Stack<ModelRig> _spare = new(64);
    private int _pass;

    /// <summary>Off: every rig is read afresh each time it is asked for (as a yardstick).</summary>
    public bool Kept { get; set; } = true;

    /// <summary>Rigs read from their models since the count was last cleared.</summary>
    public int Builds { get; set; }

    /// <summary>Figures with a rig kept for them.</summary>
    public int Count => _rigs.Count;

    /// <summary>The rig of <paramref name="model"/> as its parts are now.</summary>
    public ModelRig For(Node model)
    {
        if (!_rigs.TryGetValue(model, out var rig))
        {
            rig = _spare.Count > 0 ? _spare.Pop() : new ModelRig();
            _rigs.Add(model, rig);
            rig.Build(model);
            Builds++;
        }
        else if (!Kept || rig.Version != model.PartsVersion)
        {
            rig.Build(model);
            Builds++;
        }
        rig.LastPass = _pass;
        return rig;
    }

    /// <summary>Ends a walk of a scene: now and then, the rigs of figures gone or long undrawn are set aside.</summary>
    public void EndPass()
    {
        _pass++;
        if (_pass % KEPT_PASSES != 0)
        {
            return;
        }
        foreach (var (node, rig) in _rigs)
        {
            if (node.IsDestroyed || _pass - rig.LastPass > KEPT_PASSES)
            {
                // taking an entry out does not break the walk over the others
                _rigs.Remove(node);
                _spare.Push(rig);
            }
        }
    }
}
