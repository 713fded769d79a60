using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

public enum GateColor
{
    Red = 0,
    Green = 1,
}

public enum GateStatus
{
    Active = 0,
    InActive = 1,
}

public enum GatePosition
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

/// <summary>
/// One gate across the road: an operation on the crowd's years or head count, shown on a label and a red or
/// green panel. Used once, then hidden for the rest of the level.
/// </summary>
public sealed class GateController : Component, ICollidable, IPoolable
{
    public const float GATE_LEFT_POSITION = -2.0f;
    public const float GATE_MIDDLE_POSITION = 0.0f;
    public const float GATE_RIGHT_POSITION = 2.0f;

    // a years gate with addition or subtraction shows years below this draw, months up to the next, weeks above
    private const float YEARS_LABEL_CHANCE = 0.6f;
    private const float MONTHS_LABEL_LIMIT = 0.8f;

    internal int _tmpValue;
    /// <summary>Slides from side to side; a still gate's update rests.</summary>
    internal bool IsMoving
    {
        get => _isMoving;
        set
        {
            _isMoving = value;
            if (value)
            {
                Resting = false;
            }
        }
    }

    private bool _isMoving;
    internal float _moveSpeed;
    internal GateValueType _gateValueType;
    internal GateEffectType _gateEffectType;
    internal GateColor _gateColor;
    internal GateStatus _gateStatus = GateStatus.Active;
    internal GatePosition _gatePosition;
    internal MeshRenderer? _meshGate;
    internal MeshRenderer?[] _meshPillers = new MeshRenderer?[2];
    internal Material?[] _materialsGate = new Material?[2];
    internal Material?[] _materialsPillers = new Material?[2];

    /// <summary>The same two colours in the colour-blind-safe palette.</summary>
    internal Material?[] _materialsGateSafe = new Material?[2];
    internal Material?[] _materialsPillersSafe = new Material?[2];

    /// <summary>The chevrons over the label: up on a giving gate, turned over on a taking one.</summary>
    internal Node? _cue;

    private static readonly Quaternion CueDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    internal WorldLabel? _txtValue;
    internal Node? _boxCollider;

    /// <summary>The panel and its value label, read by tools that look at the road.</summary>
    public MeshRenderer? GateMesh => _meshGate;

    public WorldLabel? ValueLabel => _txtValue;
    internal float _minMovingX;
    internal float _maxMovingX;
    internal float _currentSpeed;
    internal GateManager? _manager;

    /// <summary>
    /// Taken from the pool for a road: what a run changed goes back to how the template built it (the road then
    /// sets the gate's values, and the group's set-up draws and writes its label as for a new gate).
    /// </summary>
    public void OnSpawned()
    {
        _gateStatus = GateStatus.Active;
        _gatePosition = GatePosition.Left;
        _currentSpeed = 0f;
        _minMovingX = 0f;
        _maxMovingX = 0f;
        _manager = null;
        if (_txtValue is not null)
        {
            _txtValue.Text = "";
        }
    }

    public void OnDespawned()
    {
    }

    /// <summary>Prepares label, lane and colours; called by the group's set-up only.</summary>
    public void Init(GateManager manager) => Init(manager, World.Random.Value);

    /// <summary>The set-up with the draw that picks years, months or weeks for an added or taken years gate.</summary>
    internal void Init(GateManager manager, float draw)
    {
        _manager = manager;
        _minMovingX = -2f;
        _maxMovingX = 2f;
        _boxCollider?.SetActive(manager.IsHasOnceGate());

        int number;
        bool hasLabel = true;
        switch (_gateEffectType)
        {
            case GateEffectType.Years:
                number = _tmpValue;
                if (_gateValueType is GateValueType.Addition or GateValueType.Subtraction)
                {
                    if (draw >= 0f && draw < YEARS_LABEL_CHANCE)
                    {
                        number = _tmpValue;
                    }
                    else if (draw <= MONTHS_LABEL_LIMIT)
                    {
                        _gateEffectType = GateEffectType.Months;
                        number = _tmpValue * 12;
                    }
                    else
                    {
                        _gateEffectType = GateEffectType.Weeks;
                        number = _tmpValue * 52;
                    }
                }
                break;
            case GateEffectType.People:
                number = _tmpValue;
                break;
            case GateEffectType.Months:
                number = _tmpValue * 12;
                break;
            case GateEffectType.Weeks:
                number = _tmpValue * 52;
                break;
            default:
                number = 0;
                hasLabel = false;
                break;
        }
        if (hasLabel && _txtValue is not null)
        {
            _txtValue.Text = TextConstants.GetMathIcon(_gateValueType)
                + number.ToString(CultureInfo.InvariantCulture)
                + " "
                + GetTypeEffectString(_gateEffectType).ToUpperInvariant();
        }

        InitEnumPosition(Node.LocalPosition.X);

        ApplyPalette();
    }

    /// <summary>
    /// Paints the panel and posts in the gate's colour from the palette in use, and points its chevrons up
    /// for a giving (green) gate and down for a taking (red) one, so the colour is never the only cue.
    /// </summary>
    public void ApplyPalette()
    {
        int colour = _gateColor switch
        {
            GateColor.Red => 0,
            GateColor.Green => 1,
            _ => -1,
        };
        if (colour < 0)
        {
            return;
        }
        bool safe = Palette.IsColourBlind;
        var panels = safe ? _materialsGateSafe : _materialsGate;
        var posts = safe ? _materialsPillersSafe : _materialsPillers;
        if (_meshGate is not null && panels[colour] is { } panel)
        {
            _meshGate.Color = panel.Color;
        }
        if (posts[colour] is { } post)
        {
            foreach (var p in _meshPillers)
            {
                if (p is not null)
                {
                    p.Color = post.Color;
                }
            }
        }
        if (_cue is not null)
        {
            _cue.LocalRotation = _gateColor == GateColor.Green ? Quaternion.Identity : CueDown;
        }
    }

    /// <summary>The chevrons point up on a giving gate.</summary>
    public bool CuePointsUp => _cue is not null && Vector3.Transform(Vector3.UnitY, _cue.LocalRotation).Y > 0f;

    /// <summary>The unit word of an effect type; empty for anything else.</summary>
    public static string GetTypeEffectString(GateEffectType type) => type switch
    {
        GateEffectType.Years => "Years",
        GateEffectType.People => "People",
        GateEffectType.Months => "Months",
        GateEffectType.Weeks => "Weeks",
        _ => "",
    };

    /// <summary>Maps the lane positions -2, 0 and 2 to their lanes; any other value leaves the lane as it was.</summary>
    public void InitEnumPosition(float position)
    {
        if (position == GATE_LEFT_POSITION)
        {
            _gatePosition = GatePosition.Left;
        }
        else if (position == GATE_MIDDLE_POSITION)
        {
            _gatePosition = GatePosition.Middle;
        }
        else if (position == GATE_RIGHT_POSITION)
        {
            _gatePosition = GatePosition.Right;
        }
    }

    protected override void Update()
    {
        if (_isMoving)
        {
            Moving();
        }
        else
        {
            Resting = true;
        }
    }

    /// <summary>One frame of sliding between the two turning points.</summary>
    public void Moving()
    {
        var node = Node;
        var p = node.LocalPosition;
        if (p.X == 0f || p.X <= _minMovingX)
        {
            _currentSpeed = _moveSpeed;
        }
        else if (p.X >= _maxMovingX)
        {
            _currentSpeed = -_moveSpeed;
        }
        p.X += _currentSpeed * node.World.Time.DeltaTime;
        node.LocalPosition = p;
    }

    public void OnCollideWithPlayerManager(PlayerManager player) => OnHitPlayer(player);

    public void OnCollideWithPlayer(PlayerBase player)
    {
    }

    /// <summary>Hands the operation to the crowd once, then hides the gate; the hit sound plays every time.</summary>
    public void OnHitPlayer(PlayerManager player)
    {
        if (_gateStatus == GateStatus.Active)
        {
            player.OnHitGate(this, _tmpValue);
            _gateStatus = GateStatus.InActive;
            Node.SetActive(false);
        }
        var sounds = Sounds.Instance;
        if (_gateColor == GateColor.Green)
        {
            SoundPlayer.PlaySound(sounds?.Sfx_Hit_Gate_Green);
        }
        else if (_gateColor == GateColor.Red && sounds?.Sfx_Hit_Gate_Red is { } red)
        {
            SoundPlayer.PlaySound(red);
        }
    }

    public GateValueType GetGateValueType() => _gateValueType;

    public GateEffectType GetGateEffectType() => _gateEffectType;
}
