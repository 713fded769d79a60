using System.Numerics;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>What the script driver needs of the program that runs the game: frames, keys, pictures and the quit.</summary>
public interface IScriptHost
{
    /// <summary>Where the pointer is (screen pixels) and whether it is held, for the frames that follow.</summary>
    void SetPointer(bool down, Vector2 position);

    /// <summary>Runs one frame of <see cref="FrameTime.FRAME"/> seconds; false once the game has been closed.</summary>
    bool Step();

    /// <summary>Queues a key press (a key name without its prefix) for the next frame; why not, or none when done.</summary>
    string? PressKey(string name);

    /// <summary>
    /// Presses a game pad button for the next frame ("A", "B", "START", "UP", "DOWN", "LEFT", "RIGHT"), or pulls the
    /// pad out ("unplug") or plugs it in ("plug"); why not, or none when done.
    /// </summary>
    string? PressPad(string name) => "no game pad in this game";

    /// <summary>Draws a frame and saves a picture of it; what was missing, or none when done.</summary>
    string? Screenshot(string path);

    /// <summary>The analytics events logged since launch, in order.</summary>
    IReadOnlyList<string> Events { get; }

    /// <summary>Quits the game as closing its window does (the save is written).</summary>
    void Quit();
}
