namespace Marchline.Engine;

/// <summary>
/// Opacity and touch rules for a node and everything under it. Groups combine down the tree (alphas multiply,
/// switches must all be on) unless a group ignores its parents. A group that is not interactable still stops
/// touches from reaching what lies beneath, but its elements receive no pointer events.
/// </summary>
public sealed class CanvasGroup : Component, IFadable
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>Elements under the group receive pointer events.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                TouchUI();
            }
        }
    }

    /// <summary>Elements under the group take touches (and so hide what is beneath from them).</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                TouchUI();
            }
        }
    }

    /// <summary>This group's values stand alone instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                TouchUI();
            }
        }
    }
}
