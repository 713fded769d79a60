using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The game's two scenes; a scene is loaded by the value's name.</summary>
public enum SceneName
{
    Loading = 0,
    Gameplay = 1,
}

/// <summary>Changes scene. The game has one change: from the loading scene to the gameplay scene.</summary>
public static class Scenes
{
    private static readonly string[] Names = [nameof(SceneName.Loading), nameof(SceneName.Gameplay)];

    /// <summary>The scene most recently asked for; the loading scene at launch.</summary>
    public static SceneName Current
    {
        get => GameContext.Current.Screen.Scene;
        private set => GameContext.Current.Screen.Scene = value;
    }

    /// <summary>When the last change was asked for, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp (0 before any): start-up figures count from it.</summary>
    public static long ChangedAt => GameContext.Current.Screen.SceneChangedAt;

    /// <summary>The name a scene is registered and loaded under.</summary>
    public static string NameOf(SceneName name) => (uint)name < (uint)Names.Length ? Names[(int)name] : name.ToString();

    /// <summary>Registers both scenes with <paramref name="world"/> under their names.</summary>
    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(NameOf(SceneName.Loading), LoadingSceneBuilder.Build);
        world.RegisterScene(NameOf(SceneName.Gameplay), GameplayScene.Build);
    }

    /// <summary>
    /// Changes to <paramref name="name"/> at once, in the current world: the popup stack is emptied, time runs at
    /// normal speed and no interface animation counts as running. <paramref name="hasEffect"/> is ignored.
    /// </summary>
    public static void ChangeScene(SceneName name, bool hasEffect)
    {
        _ = hasEffect;
        var world = World.Current ?? throw new InvalidOperationException("a scene change needs a running world");
        Popups.Stacks.Clear();
        world.Time.TimeScale = 1f;
        Current = name;
        GameContext.Current.Screen.SceneChangedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        GameStatics.IsAnimating = false;
        world.LoadScene(NameOf(name));
    }
}
