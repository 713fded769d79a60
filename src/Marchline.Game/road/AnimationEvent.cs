using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The relay through which an animated model's key frames reach game code: a clip's key frame names an
/// operation of this component, with an integer id or a clip as its parameter. Game code registers one
/// action per id when it initialises the model; the registrations last as long as the object, also across
/// returns to the pool.
/// </summary>
public sealed class AnimationEvent : Component, IKeyFrameReceiver
{
    /// <summary>Volume of the sounds that key frames play.</summary>
    public const float KEY_FRAME_SOUND_VOLUME = 0.25f;

    // room for every id a model registers (death, attack, reset), made with the model rather than at its first spawn
    private readonly Dictionary<int, Action> _dic = new(4);

    /// <summary>Authored attack sound of the model; may be empty.</summary>
    public AudioClip? SoundAttack;

    /// <summary>
    /// Registers <paramref name="action"/> for <paramref name="id"/> unless the id has one already: the first
    /// registration stays, so re-initialising a pooled model changes nothing.
    /// </summary>
    public void AddEvent(int id, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _dic.TryAdd(id, action);
    }

    /// <summary>Runs the action registered for <paramref name="id"/>; nothing when there is none.</summary>
    public void TriggerEventDictionary(int id)
    {
        if (_dic.TryGetValue(id, out var action))
        {
            action();
        }
    }

    /// <summary>Plays <paramref name="clip"/> as a sound at the key-frame volume.</summary>
    public void PlaySound(AudioClip? clip) => SoundPlayer.PlaySound(clip, KEY_FRAME_SOUND_VOLUME);

    /// <summary>Plays <see cref="SoundAttack"/> at the key-frame volume, if it is set.</summary>
    public void PlaySoundAdded() => SoundPlayer.PlaySound(SoundAttack, KEY_FRAME_SOUND_VOLUME);

    /// <summary>A key-frame hook with no action.</summary>
    public void BeReady()
    {
    }

    /// <summary>A key frame of the model's animator calls one of the operations above by name.</summary>
    public void OnKeyFrame(string function, int intParameter, object? objectParameter)
    {
        switch (function)
        {
            case nameof(TriggerEventDictionary):
                TriggerEventDictionary(intParameter);
                break;
            case nameof(PlaySound):
                PlaySound(objectParameter as AudioClip);
                break;
            case nameof(PlaySoundAdded):
                PlaySoundAdded();
                break;
            case nameof(BeReady):
                BeReady();
                break;
        }
    }
}
