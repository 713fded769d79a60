using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// A finish pillar with a number. In the pillar phase every hit lowers the number by the bullet's damage; at 0
/// or below it bursts and pays its gold. A unit that runs into a standing pillar ends the run as a win.
/// </summary>
public sealed class PillarController : Component, IDamagable, ICollidable, IPoolable
{
    public static readonly Color BODY_COLOR = new(16f / 255f, 209f / 255f, 3f / 255f);

    private const float FLASH_SCALE = 1.1f;
    private const float FLASH_SCALE_SECONDS = 0.05f;
    private const float FLASH_COLOR_SECONDS = 0.04f;
    private const float BURST_EFFECT_SECONDS = 1f;
    private const float BURST_EFFECT_SCALE = 3f;

    internal int _value;
    internal WorldLabel? _txtValue;

    /// <summary>The label's holder, which faces the camera it is given.</summary>
    internal Billboard? canvas;

    internal Node? _center;
    internal MeshRenderer? _render;
    internal PillarsData? _data;

    private Action? _scaleBack;
    private Action? _colorBack;

    /// <summary>The remaining number; setting it also writes the label.</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            if (_txtValue is not null)
            {
                _txtValue.Text = NumberText.Get(value);
            }
        }
    }

    /// <summary>
    /// Taken from the pool for a road: a flash still running stops, the pillar takes its built size and colour,
    /// and it holds no number until its row sets it up.
    /// </summary>
    public void OnSpawned()
    {
        // the pool puts the size back; a swell still running would change it again
        World.Tweens.KillTweensOf(Node);
        if (_render is not null)
        {
            World.Tweens.KillTweensOf(_render);
            _render.Color = BODY_COLOR;
        }
        _data = null;
        _value = 0;
        if (_txtValue is not null)
        {
            _txtValue.Text = "";
        }
    }

    public void OnDespawned()
    {
    }

    public void Init(PillarsData data, int value)
    {
        _data = data;
        // the flash's return steps are made at set-up, not at the first hit in a run
        _scaleBack ??= ScaleBack;
        _colorBack ??= ColorBack;
        if (canvas is not null)
        {
            canvas.my_camera = World.MainCamera;
        }
        Value = value;
    }

    public void OnDamage(int value)
    {
        // a burst pillar is hidden and pays once: a hit that still reaches it (the same frame) is lost
        if (!GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR || !Node.ActiveInHierarchy)
        {
            return;
        }
        VibrationManager.OnVibrate();
        AnimOnHit();
        Value = _value - value;
        var sounds = Sounds.Instance;
        SoundPlayer.PlaySound(sounds?.Sfx_Hit_Pillar);
        if (_value > 0)
        {
            return;
        }
        if (_center is not null && AssetManager.Instance is { } assets)
        {
            var effect = assets.LoadEffect(GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE,
                GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, _center, BURST_EFFECT_SECONDS, false);
            if (effect is not null)
            {
                effect.LocalScale = new Vector3(BURST_EFFECT_SCALE);
            }
        }
        Node.SetActive(false);
        SoundPlayer.PlaySound(sounds?.Sfx_Hit_Blast_Coin_Pillar);
        int gold = _data?.coinEarn ?? 0;
        CurrencyUIManager.Instance?.OnUpdateGoldEarn(gold);
        // the coins fly from the pillar to the run's counter, which counts them in as they land
        RunPurse.Instance?.Burst((_center ?? Node).Position, gold);
    }

    public void OnCollideWithPlayer(PlayerBase player) => player.OnHitPiller();

    public void OnCollideWithPlayerManager(PlayerManager player)
    {
    }

    /// <summary>The hit flash: a short swell of the pillar and a white blink of its body.</summary>
    public void AnimOnHit()
    {
        _scaleBack ??= ScaleBack;
        Node.DoScale(FLASH_SCALE, FLASH_SCALE_SECONDS).SetEase(Ease.Linear).OnComplete(_scaleBack);
        if (_render is null)
        {
            return;
        }
        _colorBack ??= ColorBack;
        _render.DoColor(Color.White, FLASH_COLOR_SECONDS)
            .SetEase(Ease.Linear)
            .SetLink(_render.Node)
            .OnComplete(_colorBack);
    }

    private void ScaleBack() => Node.DoScale(1f, FLASH_SCALE_SECONDS);

    private void ColorBack()
    {
        if (_render is not null)
        {
            _render.DoColor(BODY_COLOR, FLASH_COLOR_SECONDS)
                .SetLink(_render.Node);
        }
    }
}
