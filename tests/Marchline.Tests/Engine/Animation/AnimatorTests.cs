/*
 * Checks the Animator component and the AnimatorController sets it plays by stepping a World and
 * reading normalised time, pose and the key frames heard by receivers on the node. Tests commonly
 * build a model through Make, play a state, move time on with Run and compare the outcome with
 * numbers worked out by hand. Two theories instead advance a reference animator by hand each
 * frame, and the animator run by its world must agree with it exactly. The world and the error
 * list belong to the test instance, while the log sink is static, set in the constructor and
 * cleared in Dispose.
 */
using System.Globalization;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Sixty of these make one second: the cases below expect 60 frames to carry a 0.5 s clip
    /// through two loops at speed 1.
    /// </summary>
    private const float Frame = FrameTime.FRAME;
    /// <summary>
    /// xUnit builds a new instance for every test case, so the world and the error list start empty
    /// each time.
    /// </summary>
    private readonly World _world = new();
    private readonly List<string> _errors = [];

    public AnimatorTests()
    {
        // Lines of other levels are dropped, so the tests can count the entries of _errors without
        // sorting out warnings or notes.
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
    }

    /// <summary>
    /// The sink outlives this instance, so it is cleared to keep later log lines out of a finished
    /// test's list.
    /// </summary>
    public void Dispose() => Log.Sink = null;

    /// <summary>Notes every key frame it hears as "function(int)" with the frame it came on.</summary>
    private sealed class Ears : Component, IKeyFrameReceiver
    {
        public List<(string Call, object? Object, long Frame)> Heard { get; } = [];

        /// <summary>
        /// Runs while the animator is still handing out a key frame, after that key frame has been
        /// noted, so a test can play another state or hide the node in the middle of a frame.
        /// </summary>
        public Action<string, int>? Then { get; set; }

        /// <summary>
        /// The opening bracket is part of the prefix, so that counting "Hit" would not also count
        /// "HitHard(0)".
        /// </summary>
        public int Count(string function) => Heard.Count(h => h.Call.StartsWith(function + "(", StringComparison.Ordinal));

        public void OnKeyFrame(string function, int intParameter, object? objectParameter)
        {
            Heard.Add(($"{function}({intParameter})", objectParameter, World.Time.FrameCount));
            Then?.Invoke(function, intParameter);
        }
    }

    /// <summary>
    /// The attack lists its key frame at 0.4 before the one at 0.1, so hearing them in time order
    /// shows that the listed order does not decide. Key frame times are fractions of the clip: in
    /// this 0.5 s clip they fall at 0.2 s and 0.05 s. The first state added, idle, is the one that
    /// starts by default.
    /// </summary>
    private static AnimatorController Soldier()
    {
        var c = new AnimatorController("Soldier")
            .AddState(new AnimationClipInfo("idle", 2f, loop: true))
            .AddState(new AnimationClipInfo("walk", 1f, loop: true))
            .AddState(new AnimationClipInfo("attack", 0.5f, loop: true, speedParameter: "AttackSpeedMultiplier",
                events: [new KeyFrameEvent(0.4f, "TriggerEventDictionary", 1), new KeyFrameEvent(0.1f, "PlaySoundAdded")]))
            .AddState(new AnimationClipInfo("dead", 1f, events: [new KeyFrameEvent(1f, "TriggerEventDictionary", 2)]))
            .AddState(new AnimationClipInfo("victory", 1.5f, loop: true));
        return c;
    }

    private (Animator Animator, Ears Ears) Make(AnimatorController? controller = null)
    {
        // Built inactive and switched on last, so that the set and the receiver are both in place
        // before the animator wakes.
        var node = _world.CreateNode("Model", active: false);
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller ?? Soldier();
        var ears = node.AddComponent<Ears>();
        node.SetActive(true);
        return (animator, ears);
    }

    /// <summary>
    /// Each pass is one world frame whatever its length: Run(1, 2f) is a single long frame of two
    /// seconds, not 120 short ones.
    /// </summary>
    private void Run(int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(seconds);
        }
    }

    /// <summary>
    /// Nothing is played and no frame is stepped: switching the node on is enough to put the
    /// animator at time 0 of its default state.
    /// </summary>
    [Fact]
    public void AnAnimatorGivenASet_StartsItsDefaultState()
    {
        var (animator, _) = Make();
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.True(animator.HasState("dead"));
        Assert.False(animator.HasState("fly"));
    }

    /// <summary>
    /// Sixty frames are one second, so the loops are speed times parameter over the 0.5 s length:
    /// speed 2 with parameter 0.5 gives 1 / 0.5 = 2 loops. A negative product counts as 0, which is
    /// why -3 expects no movement and not -6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 2f)] // the parameter's default is 1
    [InlineData(1f, 2f, true, 4f)]
    [InlineData(2f, 0.5f, true, 2f)]
    [InlineData(0.5f, 1f, false, 1f)]
    [InlineData(1f, -3f, true, 0f)] // a negative rate holds the pose
    [InlineData(0f, 2f, true, 0f)]
    public void TheAttackRuns_AtTheAnimatorsSpeedTimesItsParameter(float speed, float multiplier, bool set, float expectedLoops)
    {
        var (animator, _) = Make();
        animator.Play("attack");
        animator.Speed = speed;
        if (set)
        {
            animator.SetFloat("AttackSpeedMultiplier", multiplier);
        }
        Run(60);
        // Compared to three decimals, because the time is the sum of 60 float steps and need not
        // land exactly on a whole loop.
        Assert.Equal(expectedLoops, animator.NormalizedTime, 3);
        // clip seconds per second: loops per second times the clip length
        Assert.Equal(expectedLoops * 0.5f, animator.CurrentSpeed, 3);
    }

    /// <summary>
    /// Time already played is kept when the rate changes. Thirty frames at 1 give 0.5 s, one loop;
    /// thirty at 3 add 1.5 s, three more loops, to make 4; thirty at 0 leave it at 4.
    /// </summary>
    [Fact]
    public void AParameterChangedWhileAStatePlays_ChangesItsSpeedFromTheNextUpdate()
    {
        var (animator, _) = Make();
        animator.Play("attack");
        Run(30);
        Assert.Equal(1f, animator.NormalizedTime, 3);

        animator.SetFloat("AttackSpeedMultiplier", 3f);
        Run(30);
        Assert.Equal(4f, animator.NormalizedTime, 3);

        animator.SetFloat("AttackSpeedMultiplier", 0f);
        Run(30);
        Assert.Equal(4f, animator.NormalizedTime, 3);
        Assert.Equal(0f, animator.CurrentSpeed);
    }

    /// <summary>
    /// A key frame counts when the time reaches it, and the clip's start counts in the first frame.
    /// A 2 s frame over a 0.5 s loop reaches starts at 0, 0.5, 1, 1.5 and 2 s, five in all, but
    /// ends only at 0.5, 1, 1.5 and 2 s, four in all. In the last case 7 s pass over hits at 0.27 s
    /// and each 0.3 s after it, the 23rd at 6.87 s and the next only at 7.17 s.
    /// </summary>
    [Theory]
    [InlineData("once, at the end, 60 frames of a 1 s clip", 1f, false, 1f, 60, Frame, 1)]
    [InlineData("once, at the end, one frame short", 1f, false, 1f, 59, Frame, 0)]
    [InlineData("once, at the start", 1f, false, 0f, 1, Frame, 1)]
    [InlineData("once, long after", 1f, false, 0.5f, 600, Frame, 1)]
    [InlineData("looping, a long frame of four loops", 0.5f, true, 0.25f, 1, 2f, 4)]
    [InlineData("looping, at every start of a long frame", 0.5f, true, 0f, 1, 2f, 5)]
    [InlineData("looping, at every end of a long frame", 0.5f, true, 1f, 1, 2f, 4)]
    [InlineData("looping, two loops in frames", 1f, true, 0.5f, 120, Frame, 2)]
    [InlineData("looping, at the end of the first loop", 1f, true, 1f, 60, Frame, 1)]
    [InlineData("looping, start and restart", 1f, true, 0f, 60, Frame, 2)]
    [InlineData("looping, 1000 frames of 7 ms", 0.3f, true, 0.9f, 1000, 0.007f, 23)]
    public void AKeyFrame_IsHeardOncePerPassOfTheClip(string name, float length, bool loop, float at, int frames, float frameSeconds, int expected)
    {
        // The name only labels the case in the test report.
        _ = name;
        var set = new AnimatorController("Test").AddState(new AnimationClipInfo("clip", length, loop, events: [new KeyFrameEvent(at, "Hit", 5)]));
        var (_, ears) = Make(set);
        Run(frames, frameSeconds);
        Assert.Equal(expected, ears.Count("Hit"));
    }

    [Fact]
    public void KeyFrames_ReachEveryEnabledReceiverOnTheNodeInTimeOrderWithTheirParameters()
    {
        var clip = new object();
        // The key frame at 0.6 is listed first but must be heard last, and the two that share 0.3
        // must keep their listed order.
        var set = new AnimatorController("Test").AddState(new AnimationClipInfo("attack", 1f,
            events: [new KeyFrameEvent(0.6f, "PlaySound", 0, clip), new KeyFrameEvent(0.3f, "TriggerEventDictionary", 1), new KeyFrameEvent(0.3f, "BeReady")]));
        var (animator, ears) = Make(set);
        // Added once the node is already live, so receivers that join later must be found too.
        var second = animator.Node.AddComponent<Ears>();
        var off = animator.Node.AddComponent<Ears>();
        off.Enabled = false;
        // Key frames go to receivers on the animator's own node and are not passed down to
        // children.
        var child = _world.CreateNode("child", animator.Node).AddComponent<Ears>();

        Run(1, 1f);

        Assert.Equal(["TriggerEventDictionary(1)", "BeReady(0)", "PlaySound(0)"], ears.Heard.Select(h => h.Call));
        Assert.Same(clip, ears.Heard[2].Object);
        Assert.Equal(ears.Heard.Select(h => h.Call), second.Heard.Select(h => h.Call));
        Assert.Empty(off.Heard);
        Assert.Empty(child.Heard);
    }

    /// <summary>
    /// One second covers two loops of the attack, with key frames at 0.05, 0.2, 0.55 and 0.7 s. The
    /// Play made at 0.2 s drops the last two, although the same frame would have reached them.
    /// </summary>
    [Fact]
    public void PlayingAStateFromAKeyFrame_DropsTheRestOfTheOldStatesKeyFramesThatFrame()
    {
        var (animator, ears) = Make();
        animator.Play("attack");
        ears.Then = (function, id) =>
        {
            if (id == 1)
            {
                animator.Play("dead");
            }
        };

        // one long frame would pass four shots; the first one kills the unit
        Run(1, 1f);
        Assert.Equal(["PlaySoundAdded(0)", "TriggerEventDictionary(1)"], ears.Heard.Select(h => h.Call));
        Assert.Equal("dead", animator.CurrentStateName);
        // The 0.8 s left over from the long frame is not given to the new state, which gets its
        // first time in the next frame.
        Assert.Equal(0f, animator.NormalizedTime);

        // Sixty frames bring the 1 s clip exactly to its end, where its key frame sits. As the
        // clip does not loop, the phase stays at 1 and does not wrap to 0.
        Run(60);
        Assert.Equal("TriggerEventDictionary(2)", ears.Heard[^1].Call);
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.Phase);
    }

    [Fact]
    public void KeyFrames_AreHeardAsTheTimePassesThemAfterJumpsForwardAndBackInTheClip()
    {
        var set = new AnimatorController("Test").AddState(new AnimationClipInfo("attack", 1f, loop: true,
            events: [new KeyFrameEvent(0.25f, "A"), new KeyFrameEvent(0.5f, "B"), new KeyFrameEvent(0.75f, "C")]));
        var (animator, ears) = Make(set);
        // Eighths are exact in binary floating point, so no rounding blurs the first run: its
        // second step lands exactly on A at 0.25, and A must still be heard just once.
        const float eighth = 0.125f;

        Run(3, eighth);
        Assert.Equal(["A(0)"], ears.Heard.Select(h => h.Call));

        // past B without hearing it, then C
        animator.Play("attack", 0.7f);
        // One step goes from 0.7 to 0.825 and passes C at 0.75. B at 0.5 was jumped over and must
        // not be made up for.
        Run(1, eighth);
        Assert.Equal(["A(0)", "C(0)"], ears.Heard.Select(h => h.Call));

        // back before A: A, B and C come again, and the next loop's A
        animator.Play("attack", 0.1f);
        // Ten steps add 1.25 and end at 1.35, passing 0.25, 0.5, 0.75 and then 1.25, which is A in
        // the next loop.
        Run(10, eighth);
        Assert.Equal(["A(0)", "C(0)", "A(0)", "B(0)", "C(0)", "A(0)"], ears.Heard.Select(h => h.Call));
    }

    /// <summary>
    /// Sixty frames last twice as long as the 0.5 s clip, yet the key frame at its end is heard
    /// once. Playing the same state again must rewind it and arm that key frame afresh, so 30 more
    /// frames bring the second hearing.
    /// </summary>
    [Fact]
    public void PlayingTheStateAlreadyPlaying_StartsItAgain()
    {
        var set = new AnimatorController("Drone").AddState(new AnimationClipInfo("attack", 0.5f, events: [new KeyFrameEvent(1f, "TriggerEventDictionary", 99)]));
        var (animator, ears) = Make(set);
        Run(60);
        Assert.Equal(1, ears.Count("TriggerEventDictionary"));
        Assert.True(animator.IsFinished);

        Assert.True(animator.Play("attack"));
        Assert.False(animator.IsFinished);
        Run(30);
        Assert.Equal(2, ears.Count("TriggerEventDictionary"));
    }

    [Fact]
    public void ASwitchedOffAnimator_HoldsItsPoseAndKeyFrames()
    {
        var (animator, ears) = Make();
        animator.Play("attack");
        // Six frames are 0.1 s, a fifth of the clip: past the sound at 0.1 but short of the shot
        // at 0.4, so the animator is held between two key frames.
        Run(6);
        float held = animator.NormalizedTime;
        int heard = ears.Heard.Count;

        animator.Enabled = false;
        // Left running, these two seconds would add four loops and eight key frames, so a leak of
        // time would show in either check.
        Run(120);
        Assert.Equal(held, animator.NormalizedTime);
        Assert.Equal(heard, ears.Heard.Count);

        animator.Enabled = true;
        Run(6);
        Assert.True(animator.NormalizedTime > held);
    }

    /// <summary>
    /// The frame of 1 s reaches both key frames, but hiding the node at 0.5 switches the animator
    /// off while it is still handing them out, so the one at 0.8 must not follow.
    /// </summary>
    [Fact]
    public void AKeyFrameThatHidesTheModel_StopsTheFramesAfterIt()
    {
        var set = new AnimatorController("Test").AddState(new AnimationClipInfo("dead", 1f,
            events: [new KeyFrameEvent(0.5f, "TriggerEventDictionary", 2), new KeyFrameEvent(0.8f, "After")]));
        var (animator, ears) = Make(set);
        ears.Then = (_, id) =>
        {
            if (id == 2)
            {
                animator.Node.SetActive(false);
            }
        };
        Run(1, 1f);
        Assert.Equal(["TriggerEventDictionary(2)"], ears.Heard.Select(h => h.Call));
    }

    /// <summary>
    /// A time scale of 0 makes the scaled step 0 while the unscaled one keeps its length, so 60
    /// frames carry only the unscaled animator through one loop of the 1 s walk.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void WhileTheGameIsPaused_OnlyAnUnscaledAnimatorRuns(bool unscaled, float expected)
    {
        var (animator, _) = Make();
        animator.Play("walk");
        animator.UseUnscaledTime = unscaled;
        _world.Time.TimeScale = 0f;
        Run(60);
        Assert.Equal(expected, animator.NormalizedTime, 3);
    }

    [Fact]
    public void ReplacingTheSet_KeepsAStateOfTheSameNameAndTheParameters()
    {
        var baseSet = Soldier();
        // Built on the base set, so states it does not override, such as walk, are still found
        // through it.
        var outfit = new AnimatorController("Soldier age 2", baseSet)
            .Override(new AnimationClipInfo("attack", 0.25f, loop: true, speedParameter: "AttackSpeedMultiplier", events: [new KeyFrameEvent(0.5f, "TriggerEventDictionary", 1)]));
        var (animator, ears) = Make(baseSet);
        animator.SetFloat("AttackSpeedMultiplier", 2f);
        animator.Play("walk");
        Run(18);
        float walked = animator.NormalizedTime;

        animator.Controller = outfit;
        Assert.Equal("walk", animator.CurrentStateName);
        // Compared exactly, since swapping the set must carry the time over unchanged and not work
        // it out again.
        Assert.Equal(walked, animator.NormalizedTime);
        Assert.Equal(2f, animator.GetFloat("AttackSpeedMultiplier"));

        // the override's own attack: a quarter second at double speed is eight shots a second
        animator.Play("attack");
        Run(60);
        Assert.Equal(8, ears.Count("TriggerEventDictionary"));
        // The override belongs to the outfit alone; the set it was built on keeps its own 0.5 s
        // attack.
        Assert.Equal(0.5f, baseSet.GetState("attack")!.Length);

        // This set has no state named attack, so there is nothing to keep and the animator starts
        // the new default at 0. With no set at all the state name is an empty string, not null.
        var other = new AnimatorController("Boss").AddState(new AnimationClipInfo("move", 1f, loop: true));
        animator.Controller = other;
        Assert.Equal("move", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Controller = null;
        Assert.Equal("", animator.CurrentStateName);
    }

    /// <summary>
    /// Play and CrossFade each answer false and log one error for a name they cannot find, without
    /// throwing or touching the state that plays. An animator that has no set answers in the same
    /// way, which makes the third error.
    /// </summary>
    [Fact]
    public void AnUnknownState_IsReportedAndTheCurrentOnePlaysOn()
    {
        var (animator, _) = Make();
        animator.Play("walk");
        Run(10);
        float t = animator.NormalizedTime;

        Assert.False(animator.Play("fly"));
        Assert.False(animator.CrossFade("swim", 0.2f));
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.Equal(t, animator.NormalizedTime);
        Assert.Equal(2, _errors.Count);
        Assert.Contains("\"fly\"", _errors[0], StringComparison.Ordinal);

        var bare = _world.CreateNode("bare").AddComponent<Animator>();
        Assert.False(bare.Play("walk"));
        Assert.Equal(3, _errors.Count);
    }

    [Fact]
    public void AKeyFrameNobodyHears_IsReportedOncePerFunction()
    {
        var set = new AnimatorController("Test").AddState(new AnimationClipInfo("loop", 0.1f, loop: true, events: [new KeyFrameEvent(0.5f, "Nobody")]));
        // Built by hand because Make would add an Ears, which would hear the key frame.
        var node = _world.CreateNode("mute", active: false);
        node.AddComponent<Animator>().Controller = set;
        node.SetActive(true);
        // One second is ten loops of the 0.1 s clip, so the unheard key frame comes up ten times
        // and must still be reported once.
        Run(60);
        Assert.Single(_errors);
        Assert.Contains("Nobody", _errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ACrossFade_BlendsFromTheOldPoseToTheNewOne()
    {
        var (animator, _) = Make();
        animator.Play("walk");
        // Fifteen frames are 0.25 s, a quarter of the walk, which is the previous phase expected
        // below.
        Run(15);
        Assert.True(animator.CrossFade("victory", 0.5f));

        var pose = animator.Pose;
        Assert.Equal(("victory", "walk"), (pose.State, pose.PreviousState));
        Assert.Equal(0f, pose.Phase);
        Assert.Equal(0.25f, pose.PreviousPhase, 3);
        Assert.Equal(0f, pose.Weight);
        // Halfway through the 0.5 s fade the weight is 0.25 / 0.5 = 0.5. The old state goes on
        // playing under the fade, so its phase has moved from 0.25 to 0.5.
        Run(15);
        Assert.True(animator.IsFading);
        Assert.Equal(0.5f, animator.BlendWeight, 3);
        Assert.Equal(0.5f, animator.PreviousPhase, 3);
        Run(15);
        Assert.False(animator.IsFading);
        Assert.Equal(1f, animator.BlendWeight);
        Assert.Equal("", animator.Pose.PreviousState);
        // The new state has been running since the fade began, so 0.5 s of its 1.5 s clip have
        // passed.
        Assert.Equal(1f / 3f, animator.Phase, 3);
    }

    [Fact]
    public void Pose_GivesTheRendererTheStateAndWhereItIsInTheClip()
    {
        var (animator, _) = Make();
        animator.Play("walk", 0.75f);
        // Half a second on from 0.75 gives 1.25 loops, a phase of 0.25.
        Run(30);
        // a looping state's phase wraps; its normalised time counts the loops
        Assert.Equal(1.25f, animator.NormalizedTime, 3);
        // With no fade running, the previous state is empty, its phase is 0 and the weight is 1.
        Assert.Equal(new AnimatorPose("walk", animator.Phase, "", 0f, 1f), animator.Pose);
        Assert.Equal(0.25f, animator.Phase, 3);
    }

    // what happens to both animators at a frame of the run: (animator, the world's clock, frame)
    public static TheoryData<string, string, Action<Animator, FrameTime, int>> Runs => new()
    {
        { "an idle loop, read at the end", "idle", static (_, _, _) => { } },
        { "a looping clip with key frames", "attack", static (_, _, _) => { } },
        { "a clip that plays once, to its end and on", "dead", static (_, _, _) => { } },
        { "read every seventh frame", "attack", static (a, time, f) => Do(f % 7 == 0, () => a.NormalizedTime.ToString(CultureInfo.InvariantCulture)) },
        { "the parameter changed", "attack", static (a, _, f) => Do(f == 100, () => a.SetFloat("AttackSpeedMultiplier", 1.7f)) },
        { "the parameter's default changed in the set", "attack",
            static (a, _, f) => Do(f == 100, () => a.Controller!.AddFloat("AttackSpeedMultiplier", 2.3f)) },
        { "the speed changed", "idle", static (a, _, f) => Do(f == 100, () => a.Speed = 0.6f) },
        { "held at speed 0 for a while", "attack", static (a, _, f) => Do(f is 100 or 160, () => a.Speed = f == 100 ? 0f : 1f) },
        { "its parameter at 0 for a while", "attack",
            static (a, _, f) => Do(f is 100 or 160, () => a.SetFloat("AttackSpeedMultiplier", f == 100 ? 0f : 1.3f)) },
        { "played again", "attack", static (a, _, f) => Do(f == 100, () => a.Play("attack", 0.3f)) },
        { "another state played", "idle", static (a, _, f) => Do(f == 100, () => a.Play("dead")) },
        { "a cross-fade", "idle", static (a, _, f) => Do(f == 100, () => a.CrossFade("attack", 0.4f)) },
        { "the set replaced", "attack", static (a, _, f) => Do(f == 100, () => a.Controller = new AnimatorController("Outfit", a.Controller!)
            .Override(new AnimationClipInfo("attack", 0.3f, loop: true, events: [new KeyFrameEvent(0.5f, "Hit")]))) },
        { "rewound", "attack", static (a, _, f) => Do(f == 100, a.Rewind) },
        { "switched off for a while", "attack", static (a, _, f) => Do(f is 100 or 150, () => a.Enabled = f != 100) },
        { "the game slowed down", "attack", static (_, time, f) => Do(f == 100, () => time.TimeScale = 0.5f) },
        { "the game paused for a while", "idle", static (_, time, f) => Do(f is 100 or 150, () => time.TimeScale = f == 100 ? 0f : 1f) },
        { "an unscaled animator while the game is paused", "attack", static (a, time, f) =>
            Do(f == 100, () => (a.UseUnscaledTime, time.TimeScale) = (true, 0f)) },
    };

    /// <summary>
    /// Holds the frame test for the cases above, so that each can be written as one expression;
    /// change is not run on other frames.
    /// </summary>
    private static void Do(bool now, Action change)
    {
        if (now)
        {
            change();
        }
    }

    /// <summary>
    /// Clip time and pose are compared with no tolerance. The animator in the world must therefore
    /// add the same floats in the same order as one advanced every frame; a shortcut that
    /// multiplied a frame's length by the frames skipped could round differently and fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void AnimatorsInTheFrameLoop_SumTheSameTimesAndHearTheSameKeyFramesAsOnesStepEveryFrame(string name, string state,
        Action<Animator, FrameTime, int> change)
    {
        _ = name;
        // Both animators share one set, so the case that changes a default in it reaches both at
        // once and then sets the same value a second time.
        var set = Soldier();
        var (animator, ears) = Make(set);
        // the same, moved on by hand every frame it would run
        var other = new World();
        // This second world is never stepped, which leaves the Advance call below as the only
        // thing that moves the reference in time.
        var node = other.CreateNode("Model", active: false);
        var reference = node.AddComponent<Animator>();
        reference.Controller = set;
        var referenceEars = node.AddComponent<Ears>();
        node.SetActive(true);
        animator.Play(state);
        reference.Play(state);

        for (int f = 1; f <= 400; f++)
        {
            // Both calls get the clock of _world, because the reference takes its deltas from
            // there too. A case that changes the clock therefore runs twice a frame, so it must
            // set a value and not add to one.
            change(animator, _world.Time, f);
            change(reference, _world.Time, f);
            // Comes before the reference is advanced, so that the deltas read below are those of
            // this frame.
            _world.Step(Frame);
            // Advance is called here from outside the world's update, so this loop has to leave
            // out the frames in which the reference is switched off.
            if (reference.IsActiveAndEnabled)
            {
                reference.Advance(reference.UseUnscaledTime ? _world.Time.UnscaledDeltaTime : _world.Time.DeltaTime);
            }
            // Checked in every frame, so a key frame heard a frame late fails even when the totals
            // agree at the end.
            Assert.True(referenceEars.Heard.Count == ears.Heard.Count, $"frame {f}: {ears.Heard.Count} key frames heard, {referenceEars.Heard.Count} by the one stepped by hand");
        }
        Assert.Equal(reference.ClipTime, animator.ClipTime);
        Assert.Equal(reference.Pose, animator.Pose);
        Assert.Equal(referenceEars.Heard.Select(h => h.Call), ears.Heard.Select(h => h.Call));
    }

    /// <summary>Does something once, in its update.</summary>
    private sealed class Poke : Component
    {
        /// <summary>
        /// Set between steps, it runs inside the next step at this component's place in the update
        /// order.
        /// </summary>
        public Action? Now { get; set; }

        protected override void Update()
        {
            Now?.Invoke();
            Now = null;
        }
    }

    /// <summary>
    /// Reading the phase is among the changes because a read in the middle of a run must not alter
    /// the sum that follows.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Pokes => new()
    {
        { "the parameter set", static a => a.SetFloat("Pace", 1.9f) },
        { "the speed set", static a => a.Speed = 0.4f },
        { "the set's default of the parameter changed", static a => a.Controller!.AddFloat("Pace", 0.6f) },
        { "switched off", static a => a.Enabled = false },
        { "the time read", static a => a.Phase.ToString(CultureInfo.InvariantCulture) },
        { "switched to unscaled time", static a => a.UseUnscaledTime = true },
    };

    /// <summary>
    /// In frame 120 the change lands before or after the animator's own update, and the reference
    /// gets it before or after its Advance to match. A new speed thus counts for frame 120 itself
    /// when the poker comes first, and only from frame 121 when it comes second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pokes))]
    public void AChangeFromAnotherUpdate_ReachesAnIdleAnimatorAtItsPlaceInTheFrame(string name, Action<Animator> poke)
    {
        _ = name;
        // Each animator gets a set of its own. One change alters the set's default, and through a
        // shared set it would reach the reference before its own turn.
        static AnimatorController Stand() => new AnimatorController("Stand").AddFloat("Pace", 1f)
            .AddState(new AnimationClipInfo("stand", 0.7f, loop: true, speedParameter: "Pace"));
        foreach (bool pokedFirst in new[] { true, false })
        {
            var world = new World();
            // Keeps scaled and unscaled steps different; at a scale of 1 the switch to unscaled
            // time would change nothing that could be seen.
            world.Time.TimeScale = 0.75f;
            var poker = world.CreateNode("Poker", active: false).AddComponent<Poke>();
            var node = world.CreateNode("Model", active: false);
            var animator = node.AddComponent<Animator>();
            animator.Controller = Stand();
            // The order in which the nodes are switched on decides which component updates first.
            // When the poker is already on, the second call below has no effect.
            if (pokedFirst)
            {
                poker.Node.SetActive(true);
            }
            node.SetActive(true);
            poker.Node.SetActive(true);
            var reference = new World().CreateNode("Model").AddComponent<Animator>();
            reference.Controller = Stand();

            for (int f = 1; f <= 300; f++)
            {
                if (f == 120)
                {
                    poker.Now = () => poke(animator);
                }
                world.Step(Frame);
                if (f == 120 && pokedFirst)
                {
                    poke(reference);
                }
                if (reference.IsActiveAndEnabled)
                {
                    reference.Advance(reference.UseUnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime);
                }
                if (f == 120 && !pokedFirst)
                {
                    poke(reference);
                }
            }
            // The comparison is exact, and R prints enough digits to show floats that differ only
            // in the last bit.
            Assert.True(reference.ClipTime == animator.ClipTime, $"{(pokedFirst ? "before" : "after")} the animator: {animator.ClipTime:R}, stepped by hand {reference.ClipTime:R}");
        }
    }

    /// <summary>
    /// Each value must be refused where it is given, before any state plays. Key frame times run
    /// from 0 to 1 with both ends allowed, as other tests here use them, so -0.1 and 1.01 lie just
    /// outside.
    /// </summary>
    public static TheoryData<string, Action> BadSets => new()
    {
        { "clip of no length", () => _ = new AnimationClipInfo("a", 0f) },
        { "clip of negative length", () => _ = new AnimationClipInfo("a", -1f) },
        { "clip of no number", () => _ = new AnimationClipInfo("a", float.NaN) },
        { "clip running backwards", () => _ = new AnimationClipInfo("a", 1f, speed: -1f) },
        { "clip without a name", () => _ = new AnimationClipInfo("", 1f) },
        { "key frame before the start", () => _ = new KeyFrameEvent(-0.1f, "f") },
        { "key frame after the end", () => _ = new KeyFrameEvent(1.01f, "f") },
        { "key frame without a function", () => _ = new KeyFrameEvent(0.5f, "") },
        { "two states of one name", () => new AnimatorController("c").AddState(new AnimationClipInfo("a", 1f)).AddState(new AnimationClipInfo("a", 2f)) },
        { "override of a missing state", () => new AnimatorController("c").Override(new AnimationClipInfo("a", 1f)) },
        { "default state that is missing", () => new AnimatorController("c").DefaultState = "a" },
        { "negative animator speed", () => _ = new Animator { Speed = -1f } },
        { "parameter of no number", () => new Animator().SetFloat("p", float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadSets))]
    public void ABadAnimationSet_IsRefusedWhenBuilt(string name, Action build)
    {
        _ = name;
        // ThrowsAny also takes derived types such as ArgumentOutOfRangeException, but an exception
        // from outside the ArgumentException family would fail.
        Assert.ThrowsAny<ArgumentException>(build);
    }

    [Fact]
    public void SteadyPlayback_AllocatesNothing()
    {
        var (animator, ears) = Make();
        animator.Play("attack");
        // A disabled receiver is passed over, which keeps the strings and list entries that Ears
        // makes out of the measurement.
        ears.Enabled = false;
        var quiet = animator.Node.AddComponent<QuietEars>();
        // Runs the same path before the measurement, so that what is only allocated the first time
        // is not counted.
        for (int i = 0; i < 200; i++)
        {
            animator.Advance(Frame);
        }
        SteadyAllocation.AssertNone(SteadyAllocation.Measure(3, () =>
        {
            for (int i = 0; i < 2000; i++)
            {
                animator.Advance(Frame);
            }
        }));
        // Shows that key frames really were delivered, since a clip that stood still would
        // allocate nothing either. One measured run of 2000 frames is 33.3 s, about 66 loops with
        // two key frames each.
        Assert.True(quiet.Heard > 400);
    }

    [Fact]
    public void IdleAnimatorsComingOnAndResting_AllocateNothing()
    {
        var set = Soldier();
        // One batch for each of the 3 runs asked of Measure below: every run takes the next batch,
        // and a fourth would index past the end.
        var batches = new List<Node>[3];
        for (int b = 0; b < batches.Length; b++)
        {
            batches[b] = [];
            for (int i = 0; i < 100; i++)
            {
                // Creating nodes and components allocates, so it is all done here and the measured
                // runs only switch them on.
                var node = _world.CreateNode("Idle", active: false);
                node.AddComponent<Animator>().Controller = set;
                batches[b].Add(node);
            }
        }
        // Called ahead of the measured runs, so whatever it allocates is not counted in them.
        _world.ReserveFrameRoom();
        int next = 0;
        // each batch rests for the first time in its own window, is woken by a change of the frame's length, and rests again
        SteadyAllocation.AssertNone(SteadyAllocation.Measure(3, () =>
        {
            foreach (var node in batches[next++])
            {
                node.SetActive(true);
            }
            Run(5);
            Run(3, Frame * 0.5f);
            Run(3);
        }));
    }

    /// <summary>
    /// Used where allocations are measured: raising a number allocates nothing.
    /// </summary>
    private sealed class QuietEars : Component, IKeyFrameReceiver
    {
        public int Heard { get; private set; }

        public void OnKeyFrame(string function, int intParameter, object? objectParameter) => Heard++;
    }
}
