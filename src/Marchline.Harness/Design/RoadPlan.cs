namespace Marchline.Harness;

/// <summary>What a thing on a road plan is, as a designer reads it.</summary>
public enum PlanKind
{
    Grunt,
    Brute,
    Runner,
    Charger,
    IdleSaw,
    MovingSaw,
    SpinnerSaw,
    OtherEnemy,
}

/// <summary>A gate as the set-up left it: where it stands, its label, its panel's colour and width, whether it slides.</summary>
public sealed record PlanGate(float X, float Z, float Width, string Label, byte R, byte G, byte B, bool Active, bool Moving, float MinX, float MaxX);

/// <summary>An enemy or a saw where the set-up put it; <see cref="MinX"/>..<see cref="MaxX"/> is a sliding saw's path, <see cref="Reach"/> a spinner's arm.</summary>
public sealed record PlanHostile(PlanKind Kind, float X, float Z, float Scale, float MinX, float MaxX, float Reach);

/// <summary>A finish pillar and the number it shows.</summary>
public sealed record PlanPillar(float X, float Z, int Value);

/// <summary>A segment of the road, from <see cref="StartZ"/> for <see cref="Length"/>.</summary>
public sealed record PlanSegment(float StartZ, float Length);

/// <summary>One point of the crowd's path: where its centre was, how many soldiers and how many years it had.</summary>
public readonly record struct PlanTrackPoint(float X, float Z, int Count, float Years);

/// <summary>
/// A whole road seen from above, in game units: z runs along the road from the start line, x across it. Made from
/// the road the game's own builder laid and its set-up dressed (labels, pillar numbers, the boss).
/// </summary>
public sealed class RoadPlan
{
    public required int Level { get; init; }

    public required float HalfWidth { get; init; }

    public required IReadOnlyList<PlanSegment> Segments { get; init; }

    public required IReadOnlyList<PlanGate> Gates { get; init; }

    public required IReadOnlyList<PlanHostile> Hostiles { get; init; }

    public required IReadOnlyList<PlanPillar> Pillars { get; init; }

    /// <summary>Where the finish section begins (the end of the last segment).</summary>
    public required float FinishStartZ { get; init; }

    public required float FinishPointZ { get; init; }

    /// <summary>The finish house's spot on a pillar level.</summary>
    public (float X, float Z)? House { get; init; }

    /// <summary>The boss on a boss level.</summary>
    public (float X, float Z)? Boss { get; init; }

    /// <summary>The far end of what there is to draw.</summary>
    public required float EndZ { get; init; }

    /// <summary>The crowd's path as the bot played it (empty when nobody played).</summary>
    public IReadOnlyList<PlanTrackPoint> Track { get; set; } = [];

    /// <summary>How the played run ended ("win", "loss"), or null.</summary>
    public string? Outcome { get; set; }

    public string? BotName { get; set; }
}
