using System.Globalization;
using System.Text.Json;

namespace Marchline.Game;

/// <summary>The timings of one animation set: each clip's length in seconds and where in it (0 = start, 1 = end) its key frames fall.</summary>
public sealed class ClipTimings
{
    private readonly Dictionary<string, float> _seconds;
    private readonly Dictionary<(string Clip, string Event), float> _events;

    internal ClipTimings(Dictionary<string, float> seconds, Dictionary<(string, string), float> events)
    {
        _seconds = seconds;
        _events = events;
    }

    /// <summary>The length of a clip at speed 1.</summary>
    public float Seconds(string clip) => _seconds[clip];

    /// <summary>Where a key frame of a clip falls, from 0 (start) to 1 (end).</summary>
    public float Event(string clip, string name) => _events[(clip, name)];
}

/// <summary>
/// The clip timings of the animated models ("Config/Animation/clips"): the soldier, the road enemies, the bosses
/// and the drones. The code decides which clips each set has, which loop and which key frames call what; the
/// file gives every clip its "seconds" and every key frame its time, and must give exactly those.
/// </summary>
public sealed class AnimationClips
{
    public const string PATH = "Config/Animation/clips";

    public const string SOLDIER = "soldier";
    public const string ENEMY = "enemy";
    public const string BOSS = "boss";
    public const string DRONE = "drone";

    /// <summary>The soldier's key frame that fires a shot (walk, sit, attack) and the one that ends its death.</summary>
    public const string SHOT = "shot";
    public const string END = "end";

    /// <summary>The boss's key frame where its blow lands.</summary>
    public const string BLOW = "blow";

    private static readonly string[] ClipMembers = ["seconds", "events"];

    // what the code plays: per set, its clips and the key frames each one carries
    private static readonly (string Set, (string Clip, string[] Events)[] Clips)[] Sets =
    [
        (SOLDIER, [
            (PlayerAnimationState.IDLE, []), (PlayerAnimationState.WALK, [SHOT]), (PlayerAnimationState.SIT, [SHOT]),
            (PlayerAnimationState.ATTACK, [SHOT]), (PlayerAnimationState.DEAD, [END]), (PlayerAnimationState.VICTORY, []),
        ]),
        (ENEMY, [
            (EnemyAnimationState.IDLE, []), (EnemyAnimationState.MOVE, []), (EnemyAnimationState.DEAD, []),
            (EnemyAnimationState.ATTACK, []), (EnemyAnimationState.VICTORY, []),
        ]),
        (BOSS, [
            (EnemyAnimationState.IDLE, []), (EnemyAnimationState.MOVE, []), (EnemyAnimationState.ATTACK, [BLOW]),
            (EnemyAnimationState.DEAD, []), (EnemyAnimationState.VICTORY, []),
        ]),
        (DRONE, [(DroneAnimationState.IDLE, []), (DroneAnimationState.ATTACK, [END])]),
    ];

    private readonly Dictionary<string, ClipTimings> _sets;

    private AnimationClips(Dictionary<string, ClipTimings> sets) => _sets = sets;

    public ClipTimings Soldier => _sets[SOLDIER];

    public ClipTimings Enemy => _sets[ENEMY];

    public ClipTimings Boss => _sets[BOSS];

    public ClipTimings Drone => _sets[DRONE];

    public static AnimationClips Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static AnimationClips Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", Sets.Select(s => s.Set).ToArray());
        var sets = new Dictionary<string, ClipTimings>(StringComparer.Ordinal);
        foreach (var (set, clips) in Sets)
        {
            var setPath = "$." + set;
            var e = ConfigJson.Member(file, root, "$", set);
            ConfigJson.RequireMembers(file, e, setPath, clips.Select(c => c.Clip).ToArray());
            var seconds = new Dictionary<string, float>(StringComparer.Ordinal);
            var events = new Dictionary<(string, string), float>();
            foreach (var (clip, names) in clips)
            {
                var p = setPath + "." + clip;
                var c = ConfigJson.Member(file, e, setPath, clip);
                ConfigJson.RequireMembers(file, c, p, names.Length == 0 ? ["seconds"] : ClipMembers);
                seconds.Add(clip, ConfigJson.ReadPositive(file, ConfigJson.Member(file, c, p, "seconds"), p + ".seconds"));
                if (names.Length > 0)
                {
                    ReadEvents(file, ConfigJson.Member(file, c, p, "events"), p + ".events", clip, names, events);
                }
            }
            sets.Add(set, new ClipTimings(seconds, events));
        }
        return new AnimationClips(sets);
    }

    private static void ReadEvents(string file, JsonElement e, string path, string clip, string[] names, Dictionary<(string, string), float> events)
    {
        ConfigJson.RequireMembers(file, e, path, names);
        foreach (var name in names)
        {
            events.Add((clip, name), ConfigJson.ReadFloat(file, ConfigJson.Member(file, e, path, name), path + "." + name, 0f, 1f));
        }
    }

    public string Describe()
    {
        int clips = Sets.Sum(s => s.Clips.Length);
        return string.Create(CultureInfo.InvariantCulture, $"{Sets.Length} animation sets ({string.Join(", ", Sets.Select(s => s.Set))}), {clips} clips");
    }
}
