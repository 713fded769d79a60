using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The colours that tell friend from foe and giving from taking: the gates', the road enemies' and the health
/// bars'. The usual palette paints giving gates green and taking gates red; the colour-blind-safe one paints
/// them blue and orange, and the enemies and health bars orange. The player's choice is a preference, read on
/// first use; switching it recolours everything already in the world at once.
/// </summary>
public static class Palette
{
    /// <summary>The preference that holds the switch (1 on, 0 off).</summary>
    public const string KEY_COLOUR_BLIND = "colour_blind_palette";

    private static readonly Color HealthRed = Color.Rgb(222, 40, 40);
    private static readonly Color HealthOrange = Color.Rgb(255, 150, 20);

    private static GameContext.UiState State => GameContext.Current.Ui;

    /// <summary>The colour-blind-safe palette is in use.</summary>
    public static bool IsColourBlind
    {
        get
        {
            var ui = State;
            if (ui.ColourBlindPalette is not { } on)
            {
                // a host without preferences (a bare test world) plays with the usual palette
                on = GameContext.Current.Services.KeyValueStore is { } store && store.GetInt(KEY_COLOUR_BLIND, 0) != 0;
                ui.ColourBlindPalette = on;
            }
            return on;
        }
    }

    /// <summary>Stores the choice (written at once) and recolours the gates, enemies and health bars in the world.</summary>
    public static void SetColourBlind(bool on)
    {
        State.ColourBlindPalette = on;
        DataHelper.SetBool(KEY_COLOUR_BLIND, on);
        Recolour(World.Current);
    }

    /// <summary>Repaints every gate, road enemy and health bar of <paramref name="world"/>, shown or not.</summary>
    public static void Recolour(World? world)
    {
        if (world is null)
        {
            return;
        }
        var gates = new List<GateController>();
        world.FindComponents(gates, includeInactive: true);
        foreach (var g in gates)
        {
            g.ApplyPalette();
        }
        var enemies = new List<EnemyRenderManager>();
        world.FindComponents(enemies, includeInactive: true);
        foreach (var e in enemies)
        {
            e.ApplyPalette();
        }
        var bars = new List<HpManager>();
        world.FindComponents(bars, includeInactive: true);
        foreach (var b in bars)
        {
            b.ApplyPalette();
        }
    }

    /// <summary>The fill of a health bar.</summary>
    public static Color HealthFill => IsColourBlind ? HealthOrange : HealthRed;
}
