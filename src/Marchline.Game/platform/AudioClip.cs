namespace Marchline.Game;

/// <summary>
/// An audio clip by name. The host's sound output decides what the name sounds like (the desktop synthesizes
/// each clip of the catalogue); the game only passes clips around and never looks inside them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
