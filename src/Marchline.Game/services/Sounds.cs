namespace Marchline.Game;

/// <summary>
/// The catalogue of the game's audio clips, assigned in the scene. Code plays them through
/// <see cref="SoundPlayer"/>; a clip left empty plays nothing.
/// </summary>
public sealed class Sounds : Singleton<Sounds>
{
    /// <summary>Every clip name of the catalogue, as the fields are named; the host makes one sound per name.</summary>
    public static readonly IReadOnlyList<string> ClipNames =
    [
        nameof(Music_Gameplay),
        nameof(Sfx_Btn_Click),
        nameof(Sfx_Coin),
        nameof(Sfx_Hit_Gate_Green),
        nameof(Sfx_Hit_Gate_Red),
        nameof(Sfx_Evolution),
        nameof(Sfx_Merge),
        nameof(Sfx_Hit_Player),
        nameof(Sfx_Projectile_Hit),
        nameof(Sfx_Hit_Pillar),
        nameof(Sfx_Hit_Blast_Coin_Pillar),
        nameof(Sfx_Win),
        nameof(Sfx_Lose),
    ];

    /// <summary>Music of a level, looping at volume 1 from its start.</summary>
    public AudioClip? Music_Gameplay;

    /// <summary>A button released over itself; rating and settings buttons.</summary>
    public AudioClip? Sfx_Btn_Click;

    /// <summary>A flying coin arrives (played at volume 0.2).</summary>
    public AudioClip? Sfx_Coin;

    /// <summary>The crowd passes a green gate; an upgrade button is pressed.</summary>
    public AudioClip? Sfx_Hit_Gate_Green;

    /// <summary>The crowd passes a red gate.</summary>
    public AudioClip? Sfx_Hit_Gate_Red;

    /// <summary>The crowd reaches a new highest age stage.</summary>
    public AudioClip? Sfx_Evolution;

    /// <summary>A crowd merge completes.</summary>
    public AudioClip? Sfx_Merge;

    /// <summary>A unit dies on an enemy, an obstacle or a pillar.</summary>
    public AudioClip? Sfx_Hit_Player;

    /// <summary>An enemy or obstacle takes a hit.</summary>
    public AudioClip? Sfx_Projectile_Hit;

    /// <summary>A finish pillar takes damage.</summary>
    public AudioClip? Sfx_Hit_Pillar;

    /// <summary>A finish pillar breaks.</summary>
    public AudioClip? Sfx_Hit_Blast_Coin_Pillar;

    /// <summary>The result screen opens on a win.</summary>
    public AudioClip? Sfx_Win;

    /// <summary>The result screen opens on a loss.</summary>
    public AudioClip? Sfx_Lose;

    /// <summary>The clip of the catalogue named <paramref name="name"/>; none when unassigned or unknown.</summary>
    public AudioClip? GetClip(string name) => name switch
    {
        nameof(Music_Gameplay) => Music_Gameplay,
        nameof(Sfx_Btn_Click) => Sfx_Btn_Click,
        nameof(Sfx_Coin) => Sfx_Coin,
        nameof(Sfx_Hit_Gate_Green) => Sfx_Hit_Gate_Green,
        nameof(Sfx_Hit_Gate_Red) => Sfx_Hit_Gate_Red,
        nameof(Sfx_Evolution) => Sfx_Evolution,
        nameof(Sfx_Merge) => Sfx_Merge,
        nameof(Sfx_Hit_Player) => Sfx_Hit_Player,
        nameof(Sfx_Projectile_Hit) => Sfx_Projectile_Hit,
        nameof(Sfx_Hit_Pillar) => Sfx_Hit_Pillar,
        nameof(Sfx_Hit_Blast_Coin_Pillar) => Sfx_Hit_Blast_Coin_Pillar,
        nameof(Sfx_Win) => Sfx_Win,
        nameof(Sfx_Lose) => Sfx_Lose,
        _ => null,
    };

    /// <summary>Assigns a clip by its catalogue name (content builders fill the catalogue this way); false for an unknown name.</summary>
    public bool SetClip(string name, AudioClip? clip)
    {
        switch (name)
        {
            case nameof(Music_Gameplay): Music_Gameplay = clip; break;
            case nameof(Sfx_Btn_Click): Sfx_Btn_Click = clip; break;
            case nameof(Sfx_Coin): Sfx_Coin = clip; break;
            case nameof(Sfx_Hit_Gate_Green): Sfx_Hit_Gate_Green = clip; break;
            case nameof(Sfx_Hit_Gate_Red): Sfx_Hit_Gate_Red = clip; break;
            case nameof(Sfx_Evolution): Sfx_Evolution = clip; break;
            case nameof(Sfx_Merge): Sfx_Merge = clip; break;
            case nameof(Sfx_Hit_Player): Sfx_Hit_Player = clip; break;
            case nameof(Sfx_Projectile_Hit): Sfx_Projectile_Hit = clip; break;
            case nameof(Sfx_Hit_Pillar): Sfx_Hit_Pillar = clip; break;
            case nameof(Sfx_Hit_Blast_Coin_Pillar): Sfx_Hit_Blast_Coin_Pillar = clip; break;
            case nameof(Sfx_Win): Sfx_Win = clip; break;
            case nameof(Sfx_Lose): Sfx_Lose = clip; break;
            default: return false;
        }
        return true;
    }
}
