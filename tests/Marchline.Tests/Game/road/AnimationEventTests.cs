/*
 * Checks how AnimationEvent turns animation key frames into registered actions and sounds. The
 * tests reach it in three ways: by direct calls, through OnKeyFrame with a function name, and by
 * an Animator playing a clip on the same node. Sound.Calls holds what was played. The last test
 * sends the node through the pool to show that registrations outlive a despawn.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class AnimationEventTests : GameFixture
{
    /// <summary>
    /// With "1:a 1:b" the second action for id 1 is dropped, so trigger 1 yields only "a". An id
    /// without an action, such as 7, is ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("1:a 2:b", 7, "")]
    [InlineData("1:a 2:b", 2, "b")]
    [InlineData("1:a 1:b", 1, "a")]
    [InlineData("99:a", 99, "a")]
    [InlineData("", 1, "")]
    public void An_id_runs_the_action_registered_first_for_it(string registrations, int trigger, string expected)
    {
        var relay = World.CreateNode("model").AddComponent<AnimationEvent>();
        var calls = new List<string>();
        foreach (string r in registrations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = r.Split(':');
            relay.AddEvent(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), () => calls.Add(parts[1]));
        }

        relay.TriggerEventDictionary(trigger);

        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void Key_frames_of_the_animator_reach_the_relay_by_name()
    {
        var shot = new AudioClip("Sfx_Shot");
        var attack = new AnimationClipInfo("attack", 1f, loop: true, events:
        [
            new KeyFrameEvent(0.1f, nameof(AnimationEvent.BeReady)),
            new KeyFrameEvent(0.2f, nameof(AnimationEvent.PlaySound), objectParameter: shot),
            new KeyFrameEvent(0.3f, nameof(AnimationEvent.PlaySoundAdded)),
            new KeyFrameEvent(0.5f, nameof(AnimationEvent.TriggerEventDictionary), intParameter: 1),
            new KeyFrameEvent(0.6f, "SomethingElse", intParameter: 1),
        ]);
        // The node stays inactive until the controller and attack sound are set, so it becomes
        // active fully configured.
        var node = World.CreateNode("unit", active: false);
        var animator = node.AddComponent<Animator>();
        animator.Controller = new AnimatorController("unit").AddState(attack);
        var relay = node.AddComponent<AnimationEvent>();
        relay.SoundAttack = new AudioClip("Sfx_Attack");
        node.SetActive(true);
        int shots = 0;
        relay.AddEvent(1, () => shots++);

        animator.Play("attack");
        // Stops at 0.7 s of a 1 s looping clip, so each key frame is passed once. The 0.6 key also
        // carries 1, yet shots stays at 1 because its name matches no relay method.
        Run(0.7f);

        Assert.Equal(1, shots);
        Assert.Equal(["sound Sfx_Shot 0.25", "sound Sfx_Attack 0.25"], Sound.Calls);
    }

    [Fact]
    public void Without_an_attack_sound_the_added_sound_plays_nothing()
    {
        var relay = World.CreateNode("enemy").AddComponent<AnimationEvent>();

        relay.PlaySoundAdded();
        // An object parameter that is not an AudioClip is skipped rather than throwing.
        relay.OnKeyFrame(nameof(AnimationEvent.PlaySound), 0, "not a clip");

        Assert.Empty(Sound.Calls);
    }

    [Fact]
    public void Registrations_last_across_returns_to_the_pool()
    {
        var template = new Template("Player/Player", w =>
        {
            var root = w.CreateNode("unit", active: false);
            root.AddComponent<AnimationEvent>();
            return root;
        });
        var calls = new List<string>();
        var first = World.Pool.Spawn(template, null);
        first.GetComponent<AnimationEvent>()!.AddEvent(1, () => calls.Add("first init"));
        World.Pool.Despawn(first);

        var again = World.Pool.Spawn(template, null);
        var relay = again.GetComponent<AnimationEvent>()!;
        // The pooled node still holds its first action under id 1, so this registration is
        // ignored.
        relay.AddEvent(1, () => calls.Add("second init"));
        relay.TriggerEventDictionary(1);

        Assert.Same(first, again);
        Assert.Equal(["first init"], calls);
    }
}
