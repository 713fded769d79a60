using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// Steers the crowd as a player would: it looks at what is on the screen (the gates' labels and where they
/// stand, the crowd's years label and its soldiers, the enemies and saws ahead) and drags a finger through the
/// pointer towards the better gate and away from danger. It never touches the game's state. Its
/// <see cref="SteerHand"/> makes it play as one player: late by a few frames, a little off its mark, now and then
/// wrong about which gate of a row is better.
/// </summary>
public sealed class SteerBot
{
    // how far ahead a gate row is weighed
    private const float GATE_LOOKAHEAD = 34f;
    private const float SAW_LOOKAHEAD = 14f;
    private const float ENEMY_LOOKAHEAD = 10f;
    private const float MAX_TARGET_X = 3.3f;
    private const float CANDIDATE_STEP = 0.1f;
    internal const int CANDIDATES = 67;
    // the candidates' rows padded to whole vectors of any width; the padding's places are NaN and never chosen
    internal const int PADDED = 80;
    private const float UNIT_RADIUS = 0.35f;
    private const float CROWD_TRIGGER_HALF = 0.25f;
    private const float GATE_MARGIN = 0.2f;
    private const float WATCH_AHEAD = 60f;
    private const float WATCH_BEHIND = 5f;
    // an enemy this far behind the crowd by its last seen place cannot be within the -0.5 the look-ahead takes:
    // enemies only walk towards -Z, and the spare half metre covers the rounding of their world place
    private const float ENEMY_SURELY_BEHIND = -1f;
    // the same spare half metre beyond the look-ahead for one that cannot have walked near enough yet
    private const float ENEMY_SURELY_AHEAD = ENEMY_LOOKAHEAD + 0.5f;

    private readonly World _world;
    private readonly SteerHand _hand;
    private readonly Rng _slips;
    // what the bot decided on the last frames: the finger follows the one decided ReactionFrames ago
    private readonly float[] _decided = new float[SteerHand.MAX_REACTION_FRAMES + 1];
    private int _decidedFrames;
    private float _aimOffset;
    private int _aimFramesLeft;
    private readonly List<GateSeen> _gates = [];
    // the gates' places along the road, read once per road: the per-frame scans compare these without touching the gates
    private float[] _gateZ = new float[64];
    private readonly GateOrder _order = new();
    private float[] _sawZ = new float[16];
    // the enemies' nodes and states by their place in road order, so a frame's scan skips the enemy objects themselves
    private Node[] _enemyNodes = new Node[64];
    private EnemyStateManager[] _enemyStates = new EnemyStateManager[64];
    // where each living enemy was last seen along the road: it can only be there or nearer the start now
    private float[] _enemyTopZ = new float[64];
    // and how near the start it can be by now at the road's fastest walk: that place plus the fastest walk times
    // the game time it was seen at, so the walk since is taken off once a frame for all of them
    private double[] _enemyLowKey = new double[64];
    private double _fastestWalk;
    private readonly EnemySight _sight = new();
    private readonly List<SawSeen> _saws = [];
    private readonly List<EnemyBase> _enemies = [];
    private readonly List<GateController> _gateScratch = [];
    private readonly List<EnemyBase> _enemyScratch = [];
    private readonly List<MeshRenderer> _rendererScratch = [];
    private readonly GateView[] _gateView = new GateView[8];
    // each candidate's worth from the gates and cost from the dangers, summed view by view over the candidates a view
    // reaches; a whole vector of candidates at a time, each lane the same sum in the same order as one by one
    private readonly float[] _gateWorth = new float[PADDED];
    private readonly float[] _dangerCost = new float[PADDED];
    private readonly float[] _score = new float[PADDED];
    private bool _worthDirty;
    private bool _costDirty;
    private static readonly float[] s_candidateX = CandidateXs();

    /// <summary>The places across the road the bot weighs, left to right.</summary>
    internal static ReadOnlySpan<float> CandidateX => s_candidateX.AsSpan(0, CANDIDATES);
    private static readonly int[] s_candidateIndex = CandidateIndices();
    private readonly DangerView[] _sawView = new DangerView[16];
    private readonly DangerView[] _enemyView = new DangerView[32];
    private int _gateCount;
    private int _sawCount;
    private int _enemyCount;
    private PlayerManager? _crowd;
    private bool _pressed;
    private float _anchor;
    private float _target;
    // the target is one of the candidate places, bit for bit
    private bool _targetIsPlace;
    private float _lastCrowdZ;
    private float _speed;
    private string? _yearsText;
    private float _years;

    /// <summary>A bot with a steady hand.</summary>
    public SteerBot(World world)
        : this(world, SteerHand.Steady)
    {
    }

    public SteerBot(World world, SteerHand hand)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        if (hand.ReactionFrames < 0 || hand.ReactionFrames > SteerHand.MAX_REACTION_FRAMES)
        {
            throw new ArgumentOutOfRangeException(nameof(hand), hand.ReactionFrames, "reaction frames out of range");
        }
        _hand = hand;
        _slips = new Rng(hand.SlipSeed(0));
    }

    /// <summary>The hand the bot steers with.</summary>
    public SteerHand Hand => _hand;

    /// <summary>The lateral position the bot is steering for.</summary>
    public float Target => _target;

    /// <summary>Looks over the new road once: its gates, enemies and saws.</summary>
    public void BeginLevel()
    {
        _gates.Clear();
        _saws.Clear();
        _enemies.Clear();
        _sight.Reset(0, _enemyLowKey);
        _order.Sort(_gateZ, 0);
        _pressed = false;
        _target = 0f;
        _targetIsPlace = false;
        _speed = 0f;
        _yearsText = null;
        _decidedFrames = 0;
        _aimOffset = 0f;
        _aimFramesLeft = 0;
        _slips.Reseed(_hand.SlipSeed(DataGameSave.data.playerStatsBaseSave.currentLevel));
        _crowd = LevelManager.Instance?.GetPlayerManager();
        _lastCrowdZ = _crowd?.Node.Position.Z ?? 0f;
        var road = LevelManager.Instance?.GetRoad();
        if (road is null)
        {
            return;
        }
        _gateScratch.Clear();
        road.Node.GetComponentsInChildren(_gateScratch, includeInactive: true);
        foreach (var gate in _gateScratch)
        {
            if (GateSeen.Read(gate) is { } seen)
            {
                _gates.Add(seen);
            }
        }
        Misread();
        if (_gateZ.Length < _gates.Count)
        {
            _gateZ = new float[_gates.Count * 2];
        }
        for (int i = 0; i < _gates.Count; i++)
        {
            _gateZ[i] = _gates[i].Z;
        }
        _order.Sort(_gateZ, _gates.Count);
        _enemyScratch.Clear();
        road.Node.GetComponentsInChildren(_enemyScratch, includeInactive: false);
        foreach (var e in _enemyScratch)
        {
            if (e is EnemyBoss)
            {
                continue;
            }
            if (e.BoxCollider is { Tag: ColliderTag.SAW } || e.IsObstacle())
            {
                _saws.Add(new SawSeen(e, e.Node.Position.Z, Reach(e.Node), new Slider(e.Node)));
            }
            else
            {
                _enemies.Add(e);
            }
        }
        if (_enemyNodes.Length < _enemies.Count)
        {
            int size = _enemies.Count * 2;
            _enemyNodes = new Node[size];
            _enemyStates = new EnemyStateManager[size];
            _enemyTopZ = new float[size];
            _enemyLowKey = new double[size];
        }
        Array.Clear(_enemyNodes);
        Array.Clear(_enemyStates);
        // a walker's speed is its authored one from the run's start, none before: the fastest bounds every walk this road
        _fastestWalk = 0d;
        foreach (var e in _enemies)
        {
            var stats = e.Node.GetComponent<EnemyStatsManager>();
            float walk = stats is null ? float.PositiveInfinity : MathF.Max(stats.moveSpeed, stats.GetData().moveSpeed);
            _fastestWalk = Math.Max(_fastestWalk, float.IsNaN(walk) ? double.PositiveInfinity : walk);
        }
        double now = _world.Time.Time;
        for (int i = 0; i < _enemies.Count; i++)
        {
            _enemyNodes[i] = _enemies[i].Node;
            _enemyStates[i] = _enemies[i].GetStateManager();
            float z = _enemyNodes[i].Position.Z;
            _enemyTopZ[i] = z;
            _enemyLowKey[i] = z + _fastestWalk * now;
        }
        _sight.Reset(_enemies.Count, _enemyLowKey);
        _enemies.Clear();
        if (_sawZ.Length < _saws.Count)
        {
            _sawZ = new float[_saws.Count * 2];
        }
        for (int i = 0; i < _saws.Count; i++)
        {
            _sawZ[i] = _saws[i].Z;
        }
    }

    /// <summary>Lifts the finger.</summary>
    public void EndLevel()
    {
        if (_pressed)
        {
            _world.Input.SetPointer(false, _world.Input.Position);
        }
        _pressed = false;
    }

    /// <summary>Looks at the road and moves the finger; called once before every frame of the run.</summary>
    public void Update()
    {
        var crowd = _crowd;
        var camera = _world.MainCamera;
        if (crowd is null || camera is null || !GameStateManager.IS_GAME_START)
        {
            return;
        }
        var at = crowd.Node.Position;
        float dt = _world.Time.DeltaTime;
        float dz = at.Z - _lastCrowdZ;
        _lastCrowdZ = at.Z;
        if (dz > 0f && dt > 0f)
        {
            _speed = dz / dt;
        }
        // only what is in sight is watched
        var sawZ = _sawZ;
        for (int i = 0; i < _saws.Count; i++)
        {
            float ahead = sawZ[i] - at.Z;
            if (ahead > -WATCH_BEHIND && ahead < WATCH_AHEAD)
            {
                _saws[i].Motion.Watch(dt);
            }
        }
        if (float.IsFinite(at.Z))
        {
            var order = _order;
            var sortedZ = order.Z;
            var sortedGate = order.Gate;
            for (int p = order.InSightFrom(at.Z), n = order.Count; p < n && sortedZ[p] - at.Z < WATCH_AHEAD; p++)
            {
                _gates[sortedGate[p]].Motion.Watch(dt);
            }
        }
        else
        {
            var gateZ = _gateZ;
            for (int i = 0; i < _gates.Count; i++)
            {
                float ahead = gateZ[i] - at.Z;
                if (ahead > -WATCH_BEHIND && ahead < WATCH_AHEAD)
                {
                    _gates[i].Motion.Watch(dt);
                }
            }
        }

        if (!_pressed)
        {
            // the finger goes down on the crowd: the drag starts where the crowd stands
            _anchor = at.X;
            _target = at.X;
            _targetIsPlace = false;
            // until the player reacts the finger rests where it went down
            _decided[0] = 0f;
            _decidedFrames = 1;
            _pressed = true;
            Press(camera, at, at.X);
            return;
        }

        float aim = 0f;
        if (!GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR && !GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
        {
            _target = Choose(crowd, at);
            aim = Aim();
        }
        else
        {
            _target = 0f;
            _targetIsPlace = false;
        }
        Press(camera, at, _anchor + Reacted(_target) + aim);
    }

    // the target decided ReactionFrames ago
    private float Reacted(float decided)
    {
        int delay = _hand.ReactionFrames;
        if (delay == 0)
        {
            return decided;
        }
        int size = _decided.Length;
        _decided[_decidedFrames % size] = decided;
        _decidedFrames++;
        int back = Math.Min(delay, _decidedFrames - 1);
        return _decided[(_decidedFrames - 1 - back) % size];
    }

    // how far off the finger lands: an error held for a moment, then another
    private float Aim()
    {
        if (_hand.AimSpread <= 0f)
        {
            return 0f;
        }
        if (--_aimFramesLeft <= 0)
        {
            // three uniform draws make a bell around 0 with a spread of about 1
            float bell = (_slips.Value + _slips.Value + _slips.Value - 1.5f) * 2f;
            _aimOffset = bell * _hand.AimSpread;
            _aimFramesLeft = _slips.Range(30, 91);
        }
        return _aimOffset;
    }

    // which gate rows this player will read the wrong way round, drawn once per road, row by row
    private void Misread()
    {
        if (_hand.MisjudgeChance <= 0f)
        {
            return;
        }
        for (int i = 0; i < _gates.Count; i++)
        {
            var g = _gates[i];
            int row = -1;
            for (int j = 0; j < i && row < 0; j++)
            {
                if (MathF.Abs(_gates[j].Z - g.Z) <= 0.5f)
                {
                    row = j;
                }
            }
            g.Misread = row >= 0 ? _gates[row].Misread : _slips.Value < _hand.MisjudgeChance;
        }
    }

    // the finger at the screen point over world x at the crowd's depth; a finger that would have to leave the
    // screen is lifted instead, and goes down again on the crowd next frame
    private void Press(Camera camera, Vector3 crowdAt, float worldX)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(worldX, crowdAt.Y, crowdAt.Z));
        var s = _world.Screen;
        if (screen.X < 0f || screen.X > s.Width)
        {
            _world.Input.SetPointer(false, _world.Input.Position);
            _pressed = false;
            return;
        }
        _world.Input.SetPointer(true, new Vector2(screen.X, Math.Clamp(screen.Y, 0f, s.Height)));
    }

    private float Choose(PlayerManager crowd, Vector3 at)
    {
        var units = crowd.GetListPlayer();
        int count = 0;
        float half = UNIT_RADIUS;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i].Node;
            if (!u.ActiveInHierarchy || u.Parent is null)
            {
                continue;
            }
            count++;
            half = MathF.Max(half, MathF.Abs(u.Position.X - at.X) + UNIT_RADIUS);
        }
        float years = ReadYears(crowd);
        float unitValue = 1f + years / 6f;
        float speed = MathF.Max(_speed, 1f);
        LookAhead(at, count, years, half, unitValue, speed);
        if (_gateCount == 0 && _sawCount == 0 && _enemyCount == 0 && _targetIsPlace)
        {
            // nothing worth or costs anything: the target's own place is the only one that loses nothing on the way
            return _target;
        }
        GateScores();
        DangerCosts(half);
        int picked = Pick(_target, _gateWorth, _dangerCost, _score);
        if (picked < 0)
        {
            return _target;
        }
        _targetIsPlace = true;
        return s_candidateX[picked];
    }

    // the place of the highest score (worth less cost less a little for the way from the current target), the first of
    // equals, as a left-to-right scan keeping whatever beats all before it picks; a NaN never wins, and with no winner
    // (-1) the current target stays
    internal static int Pick(float current, float[] worth, float[] cost, float[] score)
    {
        var xs = s_candidateX;
        int n = Vector<float>.Count;
        var target = new Vector<float>(current);
        var floor = new Vector<float>(float.MinValue);
        var top = floor;
        for (int c = 0; c < CANDIDATES; c += n)
        {
            var x = new Vector<float>(xs, c);
            var s = Vector.Abs(x - target) * -0.05f + new Vector<float>(worth, c) - new Vector<float>(cost, c);
            s = Vector.ConditionalSelect(Vector.Equals(s, s), s, floor);
            s.CopyTo(score, c);
            top = Vector.Max(top, s);
        }
        // no NaN is left: any of equal highest lanes will do, the first place equal to it is found below
        float best = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float lane = top[i];
            if (lane > best)
            {
                best = lane;
            }
        }
        if (!(best > float.MinValue))
        {
            return -1;
        }
        var bestV = new Vector<float>(best);
        for (int c = 0; c < CANDIDATES; c += n)
        {
            if (!Vector.EqualsAny(new Vector<float>(score, c), bestV))
            {
                continue;
            }
            for (int k = c; k < c + n; k++)
            {
                if (score[k] == best)
                {
                    return k;
                }
            }
        }
        return -1;
    }

    // what is ahead this frame, each read once: the nearest standing gate row, the saws and enemies near enough
    private void LookAhead(Vector3 at, int count, float years, float half, float unitValue, float speed)
    {
        _gateCount = 0;
        _sawCount = 0;
        _enemyCount = 0;
        float rowZ = float.MaxValue;
        var gateZ = _gateZ;
        int row = -1;
        if (float.IsFinite(at.Z))
        {
            // the nearest standing gate ahead is the first standing one of the sorted places past the near edge
            float rowFar = at.Z + GATE_LOOKAHEAD;
            var order = _order;
            var sortedZ = order.Z;
            var sortedGate = order.Gate;
            for (int p = order.AheadFrom(at.Z + 0.3f), n = order.Count; p < n && sortedZ[p] < rowFar; p++)
            {
                if (_gates[sortedGate[p]].IsStanding)
                {
                    rowZ = sortedZ[p];
                    row = p;
                    break;
                }
            }
        }
        else
        {
            for (int i = 0; i < _gates.Count; i++)
            {
                float z = gateZ[i];
                if (z > at.Z + 0.3f && z < at.Z + GATE_LOOKAHEAD && z < rowZ && _gates[i].IsStanding)
                {
                    rowZ = z;
                }
            }
        }
        if (rowZ < float.MaxValue)
        {
            float seconds = (rowZ - at.Z) / speed;
            float now = Value(count, years);
            bool misread = false;
            // the row's gates, in their order: the sorted place's own list, or every gate near enough
            int first = row >= 0 ? _order.RowStart[row] : 0;
            int end = row >= 0 ? _order.RowStart[row + 1] : _gates.Count;
            var rowGates = _order.RowGates;
            for (int k = first; k < end && _gateCount < _gateView.Length; k++)
            {
                int i = row >= 0 ? rowGates[k] : k;
                if (row < 0 && MathF.Abs(gateZ[i] - rowZ) > 0.5f)
                {
                    continue;
                }
                var g = _gates[i];
                if (!g.IsStanding)
                {
                    continue;
                }
                float delta = Value(g.Apply(count, years, out float newYears), newYears) - now;
                _gateView[_gateCount++] = new GateView(g.Motion.PredictX(seconds), g.HalfWidth + CROWD_TRIGGER_HALF, delta);
                misread |= g.Misread;
            }
            if (misread)
            {
                MisreadRow();
            }
        }
        var sawZ = _sawZ;
        for (int i = 0; i < _saws.Count && _sawCount < _sawView.Length; i++)
        {
            float ahead = sawZ[i] - at.Z;
            if (ahead > SAW_LOOKAHEAD)
            {
                continue;
            }
            var saw = _saws[i];
            if (ahead < -saw.Reach - 0.5f)
            {
                continue;
            }
            float near = MathF.Max(0f, ahead);
            float weight = (1f - near / (SAW_LOOKAHEAD * 1.5f)) * unitValue;
            _sawView[_sawCount++] = new DangerView(saw.Motion.PredictX(near / speed), saw.Reach + 0.25f, 2f * weight, count * 0.8f * weight);
        }
        // the dead stay dead for the rest of the road: they leave the watch list, the living keep their order
        var nodes = _enemyNodes;
        var states = _enemyStates;
        var topZ = _enemyTopZ;
        var lowKey = _enemyLowKey;
        float crowdZ = at.Z;
        double walked = _fastestWalk * _world.Time.Time;
        double farCut = crowdZ + (double)ENEMY_SURELY_AHEAD + walked;
        bool far = !double.IsNaN(farCut) && !double.IsInfinity(farCut);
        var sight = _sight;
        sight.Recall(crowdZ, far, farCut);
        var inSight = sight.Near;
        int kept = 0;
        int nearCount = sight.NearCount;
        for (int k = 0; k < nearCount; k++)
        {
            int i = inSight[k];
            float top = topZ[i];
            // surely out of sight: not even read, dead or alive it stays listed until it is
            if (top - crowdZ < ENEMY_SURELY_BEHIND)
            {
                sight.Pass(i, crowdZ);
                continue;
            }
            if (far && lowKey[i] > farCut)
            {
                sight.Wait(i);
                continue;
            }
            if (states[i].IsDead)
            {
                nodes[i] = null!;
                states[i] = null!;
                continue;
            }
            inSight[kept++] = i;
            if (_enemyCount >= _enemyView.Length)
            {
                continue;
            }
            var node = nodes[i];
            var p = node.Position;
            topZ[i] = p.Z;
            lowKey[i] = p.Z + walked;
            float ahead = p.Z - at.Z;
            if (ahead < -0.5f || ahead > ENEMY_LOOKAHEAD)
            {
                continue;
            }
            float big = node.LocalScale.X > 1.2f ? 2f : 1f;
            _enemyView[_enemyCount++] = new DangerView(p.X, 0.5f, (count <= 2 ? 4f : 0.7f) * big * unitValue, 0f);
        }
        sight.NearCount = kept;
    }

    // a row read the wrong way round: of several gates each seems worth what another is; a lone gate seems the opposite
    private void MisreadRow()
    {
        if (_gateCount == 1)
        {
            ref var g = ref _gateView[0];
            g = g with { Delta = -g.Delta };
            return;
        }
        for (int i = 0, j = _gateCount - 1; i < j; i++, j--)
        {
            float d = _gateView[i].Delta;
            _gateView[i] = _gateView[i] with { Delta = _gateView[j].Delta };
            _gateView[j] = _gateView[j] with { Delta = d };
        }
    }

    private static float[] CandidateXs()
    {
        var xs = new float[PADDED];
        for (int c = 0; c < PADDED; c++)
        {
            xs[c] = c < CANDIDATES ? -MAX_TARGET_X + c * CANDIDATE_STEP : float.NaN;
        }
        return xs;
    }

    private static int[] CandidateIndices()
    {
        var index = new int[PADDED];
        for (int c = 0; c < PADDED; c++)
        {
            index[c] = c;
        }
        return index;
    }

    // the candidates a view reaching `reach` either side of `x` can touch, a step wider each way than it can;
    // the exact test is still made on each of them
    private static void Span(float x, float reach, out int first, out int last)
    {
        float lo = (x - reach + MAX_TARGET_X) / CANDIDATE_STEP;
        float hi = (x + reach + MAX_TARGET_X) / CANDIDATE_STEP;
        if (!(lo <= hi) || float.IsInfinity(lo) || float.IsInfinity(hi))
        {
            first = 0;
            last = CANDIDATES - 1;
            return;
        }
        first = lo < 1f ? 0 : lo > CANDIDATES ? CANDIDATES : (int)lo - 1;
        last = hi < -1f ? -1 : hi > CANDIDATES - 2 ? CANDIDATES - 1 : (int)hi + 1;
    }

    // the lanes of the vector at c that lie within [first, last]
    private static Vector<int> Within(int c, int first, int last)
    {
        var index = new Vector<int>(s_candidateIndex, c);
        return Vector.GreaterThanOrEqual(index, new Vector<int>(first)) & Vector.LessThanOrEqual(index, new Vector<int>(last));
    }

    private void GateScores()
    {
        var xs = s_candidateX;
        var worth = _gateWorth;
        // most frames see no gate row: the zeros of the last such frame still stand
        if (_worthDirty)
        {
            Array.Clear(worth);
        }
        _worthDirty = _gateCount > 0;
        int n = Vector<float>.Count;
        for (int i = 0; i < _gateCount; i++)
        {
            ref readonly var g = ref _gateView[i];
            float reach = g.Reach + GATE_MARGIN;
            Span(g.X, reach, out int first, out int last);
            var gx = new Vector<float>(g.X);
            var reachV = new Vector<float>(reach);
            // near the edge it may or may not be met: a good gate is counted on from well inside only, a bad one
            // is feared a little beyond its edge too
            bool good = g.Delta > 0f;
            var edgeFrom = new Vector<float>(good ? g.Reach - GATE_MARGIN : g.Reach);
            var full = new Vector<float>(g.Delta);
            var halfWorth = new Vector<float>(g.Delta * 0.5f);
            for (int c = first - first % n; c <= last; c += n)
            {
                // the crowd's own trigger is narrow: it meets a gate when its centre comes within the panel's half width
                var off = Vector.Abs(new Vector<float>(xs, c) - gx);
                var met = Vector.OnesComplement(Vector.GreaterThanOrEqual(off, reachV)) & Within(c, first, last);
                var edge = good ? Vector.GreaterThan(off, edgeFrom) : Vector.GreaterThanOrEqual(off, edgeFrom);
                var w = new Vector<float>(worth, c);
                Vector.ConditionalSelect(met, w + Vector.ConditionalSelect(edge, halfWorth, full), w).CopyTo(worth, c);
            }
        }
    }

    // what a crowd is worth to the player: soldiers, older ones more, and a few to spare against losing
    private static float Value(float count, float years) =>
        count < 1f ? -1000f : count * (1f + years / 6f) + 1.5f * MathF.Min(count, 6f);

    private void DangerCosts(float half)
    {
        var xs = s_candidateX;
        var cost = _dangerCost;
        if (_costDirty)
        {
            Array.Clear(cost);
        }
        _costDirty = _sawCount > 0 || _enemyCount > 0;
        for (int i = 0; i < _sawCount; i++)
        {
            ref readonly var saw = ref _sawView[i];
            Span(saw.X, saw.Reach + half, out int first, out int last);
            for (int c = first; c <= last; c++)
            {
                float gap = MathF.Abs(xs[c] - saw.X) - (saw.Reach + half);
                if (gap < 0f)
                {
                    // the deeper into the blade's path, the more soldiers it takes
                    cost[c] += saw.Cost + saw.CostDeep * MathF.Min(1f, -gap / (2f * half));
                }
            }
        }
        int n = Vector<float>.Count;
        for (int i = 0; i < _enemyCount; i++)
        {
            ref readonly var e = ref _enemyView[i];
            float reach = half + e.Reach;
            Span(e.X, reach, out int first, out int last);
            var ex = new Vector<float>(e.X);
            var reachV = new Vector<float>(reach);
            var add = new Vector<float>(e.Cost);
            for (int c = first - first % n; c <= last; c += n)
            {
                var met = Vector.LessThan(Vector.Abs(new Vector<float>(xs, c) - ex), reachV) & Within(c, first, last);
                var sum = new Vector<float>(cost, c);
                Vector.ConditionalSelect(met, sum + add, sum).CopyTo(cost, c);
            }
        }
    }

    private float ReadYears(PlayerManager crowd)
    {
        var label = crowd.yearsUIManager.YearsLabel;
        var text = label.Text;
        if (!ReferenceEquals(text, _yearsText))
        {
            _yearsText = text;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            {
                _years = y;
            }
        }
        return _years;
    }

    // how far a saw's parts reach out from its centre on the ground, as its model shows it
    private float Reach(Node saw)
    {
        _rendererScratch.Clear();
        saw.GetComponentsInChildren(_rendererScratch, includeInactive: false);
        var c = saw.Position;
        float reach = 0.5f;
        foreach (var r in _rendererScratch)
        {
            var m = r.WorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(corner, m);
                reach = MathF.Max(reach, new Vector2(w.X - c.X, w.Z - c.Z).Length());
            }
        }
        return reach;
    }

    /// <summary>A gate as the player reads it: its label's operation and number, and the panel's width.</summary>
    private sealed class GateSeen
    {
        private GateSeen(GateController gate, GateValueType op, bool people, float value, float halfWidth)
        {
            Gate = gate;
            Z = gate.Node.Position.Z;
            Motion = new Slider(gate.Node);
            Op = op;
            People = people;
            Amount = value;
            HalfWidth = halfWidth;
        }

        public GateController Gate { get; }

        public Slider Motion { get; }

        /// <summary>Where it stands along the road (gates slide only across it).</summary>
        public float Z { get; }

        public GateValueType Op { get; }

        public bool People { get; }

        public float Amount { get; }

        public float HalfWidth { get; }

        /// <summary>The player reads this gate's row the wrong way round this time.</summary>
        public bool Misread { get; set; }

        public bool IsStanding => Gate.Node.ActiveInHierarchy && Gate.ValueLabel is { IsDrawn: true };

        public static GateSeen? Read(GateController gate)
        {
            var label = gate.ValueLabel?.Text;
            if (string.IsNullOrEmpty(label))
            {
                return null;
            }
            GateValueType op;
            int at;
            if (label.StartsWith(TextConstants.DIVIDE, StringComparison.Ordinal))
            {
                op = GateValueType.Division;
                at = TextConstants.DIVIDE.Length;
            }
            else
            {
                switch (label[0])
                {
                    case '+':
                        op = GateValueType.Addition;
                        break;
                    case '-':
                        op = GateValueType.Subtraction;
                        break;
                    case 'x':
                        op = GateValueType.Multiplication;
                        break;
                    default:
                        return null;
                }
                at = 1;
            }
            int space = label.IndexOf(' ', at);
            if (space < 0 || !float.TryParse(label.AsSpan(at, space - at), NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
            {
                return null;
            }
            var word = label.AsSpan(space + 1);
            bool people = word.Equals("PEOPLE", StringComparison.OrdinalIgnoreCase);
            bool additive = op is GateValueType.Addition or GateValueType.Subtraction;
            if (word.Equals("MONTHS", StringComparison.OrdinalIgnoreCase) && additive)
            {
                number /= 12f;
            }
            else if (word.Equals("WEEKS", StringComparison.OrdinalIgnoreCase) && additive)
            {
                number /= 52f;
            }
            float half = 1f;
            if (gate.GateMesh is { } panel)
            {
                half = panel.Size.X * MathF.Abs(panel.Node.LossyScale.X) * 0.5f;
            }
            return new GateSeen(gate, op, people, number, half);
        }

        /// <summary>
        /// The soldiers left after the gate, as a player reckons it: a division takes away as many as the divided
        /// count; the years after it in <paramref name="newYears"/>.
        /// </summary>
        public float Apply(int count, float years, out float newYears)
        {
            newYears = years;
            if (!People)
            {
                newYears = MathF.Max(0f, Operate(years, Op, Amount));
                return count;
            }
            if (count > 20)
            {
                return count;
            }
            return Op switch
            {
                GateValueType.Addition => count >= 20 ? count + 1 : MathF.Min(count + MathF.Ceiling(Amount), 20f),
                GateValueType.Subtraction => count - MathF.Ceiling(Amount),
                GateValueType.Multiplication => Amount > 1f ? MathF.Min(count * Amount, 20f) : count,
                GateValueType.Division => Amount > 1f ? count - MathF.Round(Math.Clamp(count / Amount, 1f, 20f), MidpointRounding.ToEven) : count,
                _ => count,
            };
        }

        private static float Operate(float v, GateValueType op, float amount) => op switch
        {
            GateValueType.Addition => v + amount,
            GateValueType.Subtraction => v - amount,
            GateValueType.Multiplication => v * amount,
            GateValueType.Division => amount == 0f ? v : v / amount,
            _ => v,
        };
    }

    /// <summary>
    /// The gates' places in order along the road (a NaN place is left out: no test ever takes it in sight), with each
    /// gate's index: since z - crowdZ and z itself only grow along them, the gates in sight and the gates past the near
    /// edge of the look-ahead are runs of them, each found from where the last frame's began, whichever way the crowd
    /// went. For each place, its row: the gates within half a metre of it (a NaN place's gate too, as that test takes
    /// it), in their own order.
    /// </summary>
    internal sealed class GateOrder
    {
        private int _sightFrom;
        private int _aheadFrom;

        public float[] Z { get; private set; } = new float[64];

        public int[] Gate { get; private set; } = new int[64];

        public int Count { get; private set; }

        /// <summary>Where each place's row begins in <see cref="RowGates"/>; the one after the last ends it.</summary>
        public int[] RowStart { get; private set; } = new int[65];

        public int[] RowGates { get; private set; } = new int[128];

        /// <summary>Orders the first <paramref name="count"/> places of <paramref name="gateZ"/>.</summary>
        public void Sort(float[] gateZ, int count)
        {
            if (Z.Length < count)
            {
                Z = new float[count * 2];
                Gate = new int[count * 2];
                RowStart = new int[count * 2 + 1];
            }
            int sorted = 0;
            for (int i = 0; i < count; i++)
            {
                if (!float.IsNaN(gateZ[i]))
                {
                    Z[sorted] = gateZ[i];
                    Gate[sorted++] = i;
                }
            }
            Array.Sort(Z, Gate, 0, sorted);
            Count = sorted;
            _sightFrom = 0;
            _aheadFrom = 0;
            int members = 0;
            var rowGates = RowGates;
            for (int p = 0; p < sorted; p++)
            {
                RowStart[p] = members;
                float rowZ = Z[p];
                for (int i = 0; i < count; i++)
                {
                    if (MathF.Abs(gateZ[i] - rowZ) > 0.5f)
                    {
                        continue;
                    }
                    if (members == rowGates.Length)
                    {
                        Array.Resize(ref rowGates, members * 2);
                    }
                    rowGates[members++] = i;
                }
            }
            RowGates = rowGates;
            RowStart[sorted] = members;
        }

        /// <summary>The first place not yet WATCH_BEHIND behind the crowd at <paramref name="crowdZ"/>.</summary>
        public int InSightFrom(float crowdZ)
        {
            var z = Z;
            int from = _sightFrom;
            while (from > 0 && z[from - 1] - crowdZ > -WATCH_BEHIND)
            {
                from--;
            }
            while (from < Count && !(z[from] - crowdZ > -WATCH_BEHIND))
            {
                from++;
            }
            return _sightFrom = from;
        }

        /// <summary>The first place beyond <paramref name="near"/>.</summary>
        public int AheadFrom(float near)
        {
            var z = Z;
            int from = _aheadFrom;
            while (from > 0 && z[from - 1] > near)
            {
                from--;
            }
            while (from < Count && !(z[from] > near))
            {
                from++;
            }
            return _aheadFrom = from;
        }
    }

    /// <summary>
    /// The enemies that may be in sight this frame, by their places in road order (<see cref="Near"/>, kept in that
    /// order); the others are surely out of sight, so they are not even looked at: those the crowd has passed, while it
    /// goes no nearer the start than it was when it passed the last of them, and those ahead that cannot have walked near
    /// enough yet, in a heap by the soonest place they can have walked to, whose keys do not change while they wait.
    /// </summary>
    internal sealed class EnemySight
    {
        private int[] _near = new int[64];
        private int[] _passed = new int[64];
        private int[] _ahead = new int[64];
        private double[] _key = [];
        private int _passedCount;
        private float _passedFrom;
        private int _aheadCount;

        public int[] Near => _near;

        public int NearCount { get; set; }

        public int PassedCount => _passedCount;

        public int AheadCount => _aheadCount;

        /// <summary>Every one of <paramref name="count"/> enemies near; <paramref name="key"/> holds their soonest places.</summary>
        public void Reset(int count, double[] key)
        {
            if (_near.Length < count)
            {
                _near = new int[count * 2];
                _passed = new int[count * 2];
                _ahead = new int[count * 2];
            }
            for (int i = 0; i < count; i++)
            {
                _near[i] = i;
            }
            NearCount = count;
            _passedCount = 0;
            _aheadCount = 0;
            _key = key;
        }

        /// <summary>Brings back the ones that may be in sight again: all the passed ones when the crowd is nearer the start
        /// than it was when it passed the last of them, and those ahead whose key is not beyond the cut (all of them without one).</summary>
        public void Recall(float crowdZ, bool far, double farCut)
        {
            if (_passedCount > 0 && !(crowdZ >= _passedFrom))
            {
                for (int k = 0; k < _passedCount; k++)
                {
                    AddNear(_passed[k]);
                }
                _passedCount = 0;
            }
            while (_aheadCount > 0 && !(far && _key[_ahead[0]] > farCut))
            {
                AddNear(TakeAhead());
            }
        }

        /// <summary>The crowd at <paramref name="crowdZ"/> has passed it; call after taking it out of <see cref="Near"/>.</summary>
        public void Pass(int enemy, float crowdZ)
        {
            // each stays passed while the crowd is at least as far as it was then: it must be as far as the farthest
            if (_passedCount == 0 || crowdZ > _passedFrom)
            {
                _passedFrom = crowdZ;
            }
            _passed[_passedCount++] = enemy;
        }

        /// <summary>It waits ahead until the cut reaches its key; call after taking it out of <see cref="Near"/>.</summary>
        public void Wait(int enemy)
        {
            var heap = _ahead;
            var key = _key;
            int k = _aheadCount++;
            while (k > 0)
            {
                int up = (k - 1) / 2;
                if (!(key[heap[up]] > key[enemy]))
                {
                    break;
                }
                heap[k] = heap[up];
                k = up;
            }
            heap[k] = enemy;
        }

        private void AddNear(int enemy)
        {
            var near = _near;
            int k = NearCount++;
            while (k > 0 && near[k - 1] > enemy)
            {
                near[k] = near[k - 1];
                k--;
            }
            near[k] = enemy;
        }

        private int TakeAhead()
        {
            var heap = _ahead;
            var key = _key;
            int top = heap[0];
            int last = heap[--_aheadCount];
            int n = _aheadCount;
            int k = 0;
            while (true)
            {
                int child = 2 * k + 1;
                if (child >= n)
                {
                    break;
                }
                if (child + 1 < n && key[heap[child + 1]] < key[heap[child]])
                {
                    child++;
                }
                if (!(key[heap[child]] < key[last]))
                {
                    break;
                }
                heap[k] = heap[child];
                k = child;
            }
            if (n > 0)
            {
                heap[k] = last;
            }
            return top;
        }
    }

    /// <summary>A saw as the player sees it: where it stands along the road, how far its blades reach, and how it moves.</summary>
    private sealed record SawSeen(EnemyBase Enemy, float Z, float Reach, Slider Motion);

    /// <summary>A gate of the next row this frame: where it will be, how near the crowd must come, what it is worth.</summary>
    private readonly record struct GateView(float X, float Reach, float Delta);

    /// <summary>A danger ahead this frame: where it will be, how far it reaches, what meeting it costs.</summary>
    private readonly record struct DangerView(float X, float Reach, float Cost, float CostDeep);

    /// <summary>Something that slides across the road, as the player watches it: which way it goes and where it turned.</summary>
    private sealed class Slider(Node node)
    {
        private float _lastX = node.Position.X;
        private float _minX = node.Position.X;
        private float _maxX = node.Position.X;
        private bool _turnedLeft;
        private bool _turnedRight;
        private float _velocity;

        public void Watch(float dt)
        {
            float x = node.Position.X;
            if (dt > 0f)
            {
                float v = (x - _lastX) / dt;
                if (v < 0f && _velocity > 0f)
                {
                    _turnedLeft = true;
                }
                else if (v > 0f && _velocity < 0f)
                {
                    _turnedRight = true;
                }
                if (v != 0f)
                {
                    _velocity = v;
                }
            }
            _lastX = x;
            _minX = MathF.Min(_minX, x);
            _maxX = MathF.Max(_maxX, x);
        }

        /// <summary>Where it will be in <paramref name="seconds"/>, bouncing between the turns seen so far.</summary>
        public float PredictX(float seconds)
        {
            if (_velocity == 0f)
            {
                return _lastX;
            }
            float x = _lastX + _velocity * seconds;
            float lo = _turnedRight ? _minX : -MAX_TARGET_X - 1f;
            float hi = _turnedLeft ? _maxX : MAX_TARGET_X + 1f;
            if (hi - lo < 0.01f)
            {
                return _lastX;
            }
            // fold the straight path back into the range it bounces in
            float span = hi - lo;
            float t = (x - lo) % (2f * span);
            if (t < 0f)
            {
                t += 2f * span;
            }
            return t <= span ? lo + t : hi - (t - span);
        }
    }
}
