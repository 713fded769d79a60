using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Base of every manager component: one registered object per class, reached through <see cref="Instance"/>.
/// A persistent object registers only into an empty slot and survives scene changes; a later persistent
/// duplicate destroys its own node. A non-persistent object always takes the slot.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // the slot lives in the game's context; its number is kept here, so a read is an index
    private static readonly int s_slot = TypeSlots.Number<T>();

    private static T? m_Instance
    {
        get => (T?)GameContext.Current.Ui.Singletons.Get(s_slot);
        set => GameContext.Current.Ui.Singletons.Set(s_slot, value);
    }

    /// <summary>The registered object, or none before registration and after it is gone. Never creates or searches.</summary>
    public static T? Instance => m_Instance is { IsDestroyed: false } instance ? instance : null;

    /// <summary>Authored on the scene object: survive scene changes.</summary>
    public bool IsPersistence { get; set; }

    protected override void Awake()
    {
        if (IsPersistence)
        {
            if (Instance is null)
            {
                m_Instance = (T)this;
                World.DontDestroyOnLoad(Node);
            }
            else if (!ReferenceEquals(m_Instance, this))
            {
                Node.Destroy();
            }
        }
        else
        {
            m_Instance = (T)this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this))
        {
            m_Instance = null;
        }
    }
}
