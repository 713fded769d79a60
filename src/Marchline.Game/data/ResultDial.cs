using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One zone of the result dial: angles (by magnitude) up to <see cref="UpTo"/> degrees pay <see cref="Multiplier"/>.</summary>
public sealed record DialZone(float UpTo, int Multiplier, Color Color);

/// <summary>
/// The result window's dial ("Config/Result/result_dial"): how far and how fast the needle swings, and the
/// zones of the scale from the centre outwards. A zone covers the magnitudes above the edge of the zone
/// before it up to its own edge, inclusive; the outermost zone also takes any angle beyond its edge.
/// </summary>
public sealed class ResultDial
{
    public const string PATH = "Config/Result/result_dial";

    /// <summary>The highest multiplier a zone may pay (the claim button's labels are made in advance up to it).</summary>
    public const int MAX_MULTIPLIER = 99;

    /// <summary>The scale is drawn on an arc above the needle's foot; no zone reaches past the horizontal.</summary>
    public const float MAX_ANGLE = 90f;

    private static readonly string[] RootMembers = ["needleAngle", "swingSeconds", "zones"];
    private static readonly string[] ZoneMembers = ["upTo", "multiplier", "color"];

    public ResultDial(float needleAngle, float swingSeconds, IReadOnlyList<DialZone> zones)
    {
        NeedleAngle = needleAngle;
        SwingSeconds = swingSeconds;
        Zones = zones;
    }

    /// <summary>The dial the window has until its template gives it the one from content: the zones at the window's constants.</summary>
    public static ResultDial Standard { get; } = new(PopupResult.NEEDLE_ANGLE, PopupResult.NEEDLE_SWING_SECONDS,
    [
        new(PopupResult.MULTIPLIER_X4_RANGE, 5, Color.Rgb(236, 64, 52)),
        new(PopupResult.MULTIPLIER_X3_RANGE, 4, Color.Rgb(246, 146, 40)),
        new(PopupResult.MULTIPLIER_X2_RANGE, 3, Color.Rgb(250, 204, 56)),
        new(24f, 2, Color.Rgb(120, 196, 84)),
    ]);

    /// <summary>The needle swings between +this and −this many degrees.</summary>
    public float NeedleAngle { get; }

    /// <summary>Seconds of one swing from one side to the other.</summary>
    public float SwingSeconds { get; }

    /// <summary>From the centre outwards.</summary>
    public IReadOnlyList<DialZone> Zones { get; }

    /// <summary>The multiplier under a needle angle, by its magnitude.</summary>
    public int MultiplierAt(float angle)
    {
        float magnitude = MathF.Abs(angle);
        for (int i = 0; i < Zones.Count; i++)
        {
            if (magnitude <= Zones[i].UpTo)
            {
                return Zones[i].Multiplier;
            }
        }
        return Zones[^1].Multiplier;
    }

    public static ResultDial Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static ResultDial Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", RootMembers);
        float needle = ConfigJson.ReadPositive(file, ConfigJson.Member(file, root, "$", "needleAngle"), "$.needleAngle");
        float swing = ConfigJson.ReadPositive(file, ConfigJson.Member(file, root, "$", "swingSeconds"), "$.swingSeconds");
        float edge = 0f;
        var zones = ConfigJson.ReadList(file, ConfigJson.Member(file, root, "$", "zones"), "$.zones", (e, p) =>
        {
            ConfigJson.RequireMembers(file, e, p, ZoneMembers);
            float upTo = ConfigJson.ReadFloat(file, ConfigJson.Member(file, e, p, "upTo"), p + ".upTo", 0f, MAX_ANGLE);
            if (!(upTo > edge))
            {
                throw new ConfigException(file, p + ".upTo", Invariant($"zones go from the centre outwards: {upTo} degrees does not come after {edge}"));
            }
            edge = upTo;
            return new DialZone(upTo,
                ConfigJson.ReadInt(file, ConfigJson.Member(file, e, p, "multiplier"), p + ".multiplier", 1, MAX_MULTIPLIER),
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "color"), p + ".color"));
        });
        if (zones.Count == 0)
        {
            throw new ConfigException(file, "$.zones", "the dial needs at least one zone");
        }
        if (needle > edge)
        {
            throw new ConfigException(file, "$.needleAngle", Invariant($"the needle would swing off the scale: {needle} degrees is beyond the outer edge, {edge}"));
        }
        return new ResultDial(needle, swing, zones);
    }

    public string Describe() =>
        Invariant($"{Zones.Count} zones (x{string.Join(", x", Zones.Select(z => z.Multiplier))} from the centre out), needle ±{NeedleAngle}° every {SwingSeconds} s");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
