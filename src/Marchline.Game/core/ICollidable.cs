namespace Marchline.Game;

/// <summary>
/// What the crowd can run into. The crowd's trigger calls <see cref="OnCollideWithPlayerManager"/>, a single
/// unit's trigger calls <see cref="OnCollideWithPlayer"/>; the caller looks the implementation up on the
/// touched object or its nearest ancestor that has one.
/// </summary>
public interface ICollidable
{
    void OnCollideWithPlayerManager(PlayerManager player);

    void OnCollideWithPlayer(PlayerBase player);
}
