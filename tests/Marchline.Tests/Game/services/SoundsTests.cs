/*
 * Checks the clip catalogue by name: an entry of Sounds.ClipNames starts empty, takes a clip
 * through SetClip and gives it back through GetClip.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

public sealed class SoundsTests : GameFixture
{
    [Fact]
    public void Every_clip_of_the_catalogue_can_be_assigned_by_its_name()
    {
        var sounds = World.CreateNode("Sounds").AddComponent<Sounds>();

        foreach (string name in Sounds.ClipNames)
        {
            Assert.Null(sounds.GetClip(name));
            Assert.True(sounds.SetClip(name, new AudioClip(name)), name);
        }

        // Read back only after all clips are set, so two names sharing one slot would show as a
        // wrong name.
        Assert.All(Sounds.ClipNames, name => Assert.Equal(name, sounds.GetClip(name)?.Name));
        Assert.Equal(Sounds.ClipNames.Count, Sounds.ClipNames.Distinct().Count());
        Assert.Equal("Sfx_Hit_Blast_Coin_Pillar", sounds.Sfx_Hit_Blast_Coin_Pillar?.Name);
        Assert.False(sounds.SetClip("Sfx_Unknown", new AudioClip("Sfx_Unknown")));
        Assert.Same(sounds, Sounds.Instance);
    }
}
