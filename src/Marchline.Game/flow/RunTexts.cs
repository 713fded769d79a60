using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The numbers a run of a road can show on its labels, made at the road's set-up: the head count on the badge,
/// every age the crowd can reach through the road's gates, every number its finish pillars can count down
/// through, and the upgrade buttons' captions. A run and its result window then show each of them without
/// making a text in a frame.
/// </summary>
public static class RunTexts
{
    // the years label writes ages above this as they come (a text each); the shared texts stop here
    private const int MOST_YEARS_SHOWN = 10000;

    public static void Prepare(RoadManager road)
    {
        ArgumentNullException.ThrowIfNull(road);
        NumberText.Fill(0, PlayerManager.MAX_PLAYER + 1);
        if (ConfigManager.Instance is not null)
        {
            UIManager.Instance?.GetButtonUpgradePeople()?.PrepareTexts();
            UIManager.Instance?.GetButtonUpgradeYear()?.PrepareTexts();
            PopupResult.Instance?._btnDamageUpgrade?.PrepareTexts();
            PopupResult.Instance?._btnFireRateUpgrade?.PrepareTexts();
        }

        var gates = new List<GateController>();
        road.Node.GetComponentsInChildren(gates, includeInactive: true);
        var years = ConfigManager.Instance?.GetYearUpgradeConfig() ?? [];
        float start = 0f;
        for (int i = 0; i < years.Length; i++)
        {
            start = MathF.Max(start, years[i]);
        }
        float most = MostYears(gates, start);
        NumberText.Fill(0, (int)MathF.Min(MathF.Ceiling(most), MOST_YEARS_SHOWN));

        if (road.GetRoadFinish() is { } finish)
        {
            int top = 0;
            for (int r = 0; r < finish._listPillersManager.Count; r++)
            {
                var values = finish._listPillersManager[r]._data._listValuesPiller;
                for (int i = 0; i < values.Count; i++)
                {
                    top = Math.Max(top, values[i]);
                }
            }
            if (finish._listPillersManager.Count > 0)
            {
                // a standing pillar has at least 1 left, so one shot takes it at most this far below 0
                NumberText.Fill(1 - MostDamageOfAShot(), top);
            }
        }
    }

    /// <summary>
    /// An age no path through <paramref name="gates"/> can pass, from any start up to <paramref name="start"/>. Every
    /// gate's operation grows with the age it is given, so taking each gate in road order where it adds, and skipping
    /// it where it takes, bounds every choice of gates; the gates of one row are taken as often as the row is wide,
    /// since the crowd may meet them in any order.
    /// </summary>
    public static float MostYears(IReadOnlyList<GateController> gates, float start)
    {
        ArgumentNullException.ThrowIfNull(gates);
        var years = new List<GateController>(gates.Count);
        for (int i = 0; i < gates.Count; i++)
        {
            if (gates[i]._gateEffectType is GateEffectType.Years or GateEffectType.Months or GateEffectType.Weeks)
            {
                years.Add(gates[i]);
            }
        }
        years.Sort(static (a, b) => a.Node.Position.Z.CompareTo(b.Node.Position.Z));
        float most = MathF.Max(0f, start);
        for (int i = 0; i < years.Count;)
        {
            int end = i + 1;
            while (end < years.Count && years[end].Node.Position.Z - years[i].Node.Position.Z < ROW_DEPTH)
            {
                end++;
            }
            for (int pass = 0; pass < end - i; pass++)
            {
                for (int k = i; k < end; k++)
                {
                    most = MathF.Max(most, MathF.Max(Apply(years[k], most), Apply(years[k], 0f)));
                }
            }
            i = end;
        }
        return most;
    }

    // gates closer than this along the road count as one row
    private const float ROW_DEPTH = 0.5f;

    private static float Apply(GateController gate, float years)
    {
        float value = gate._tmpValue;
        float after = gate._gateValueType switch
        {
            GateValueType.Addition => years + value,
            GateValueType.Subtraction => years - value,
            GateValueType.Multiplication => years * value,
            GateValueType.Division => years / value,
            _ => years,
        };
        return float.IsFinite(after) ? after : years;
    }

    /// <summary>
    /// The most damage one shot can do in any run: the strongest stage's damage with the top damage upgrade, every
    /// outfit's, drone's and gun's bonus, and a merge bonus for every unit; or the strongest drone shot.
    /// </summary>
    public static int MostDamageOfAShot()
    {
        var config = ConfigManager.Instance;
        if (config is null)
        {
            return 0;
        }
        int stage = 0;
        var rows = config.GetPlayerStats();
        for (int i = 0; i < rows.Count; i++)
        {
            stage = Math.Max(stage, MathHelpers.ReadInt(rows[i], "damage"));
        }
        int upgrade = 0;
        foreach (var d in config.GetDamageUpgradeConfig())
        {
            upgrade = Math.Max(upgrade, d);
        }
        int bonus = 0;
        foreach (var skin in config.GetSkinShopDictionary().Values)
        {
            bonus += skin.typeStats == GameConstants.STATS_TYPE_DAMAGE ? Math.Max(0, skin.statsBonusValue) : 0;
        }
        foreach (var drone in config.GetDroneData().listDroneData)
        {
            bonus += drone.typeStats == GameConstants.STATS_TYPE_DAMAGE ? Math.Max(0, drone.statsBonusValue) : 0;
        }
        foreach (var gun in config.GetGunData().listGunData)
        {
            bonus += gun.typeStats == GameConstants.STATS_TYPE_DAMAGE ? Math.Max(0, gun.statsBonusValue) : 0;
        }
        int crowd = stage + upgrade + bonus + (PlayerManager.MAX_PLAYER + 1) * PlayerManager.BONUS_DAMAGE_EACH_ENTITY_MERGING;
        int drones = 0;
        var droneRows = config.GetDroneBulletStats();
        for (int i = 0; i < droneRows.Count; i++)
        {
            drones = Math.Max(drones, MathHelpers.ReadInt(droneRows[i], "damage"));
        }
        return Math.Max(crowd, drones);
    }
}
