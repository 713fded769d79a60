using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Base of every manager component: one registered object per class, reached through <see cref="Instance"/>.
/// A persistent object registers only into an empty slot and survives scene changes; a later persistent
/// duplicate destroys its own node. A non-persistent object always takes the slot.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? m_Instance;

    static Singleton() => Singletons.Register(static () => m_Instance = null);

    /// <summary>The registered object, or none before registration and after it is gone. Never creates or searches.</summary>
    public static T? Instance => m_Instance is { IsDestroyed: false } ? m_Instance : null;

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

    /// <summary>Clears the slot; for tests and tools that build a fresh world in the same process.</summary>
    internal static void ResetForTests() => m_Instance = null;
}

/// <summary>Every singleton class that has been used, so that tests and tools can clear all slots at once.</summary>
internal static class Singletons
{
    private static readonly List<Action> _resets = [];

    internal static void Register(Action reset) => _resets.Add(reset);

    /// <summary>Clears the slot of every singleton class (a fresh world in the same process).</summary>
    internal static void ResetAll()
    {
        foreach (var reset in _resets)
        {
            reset();
        }
    }
}
