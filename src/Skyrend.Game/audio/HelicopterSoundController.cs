using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>Bends the pitch of the helicopter's engine loop with the engine's output.</summary>
public sealed class HelicopterSoundController : Component
{
    /// <summary>The engine's looping source.</summary>
    public AudioSource? HelicopterSound;

    public float MaxPitch = 1.2f;

    /// <summary>Called with the engine's current output: the pitch becomes that value held within 0..MaxPitch.</summary>
    public void ProgressAudio(float engineValue)
    {
        if (HelicopterSound != null)
        {
            HelicopterSound.Pitch = Math.Clamp(engineValue, 0f, MathF.Max(MaxPitch, 0f));
        }
    }

    /// <summary>
    /// Gives a helicopter (or its template) the rotor loop on a looping source that starts with it, and this
    /// controller pointing at it.
    /// </summary>
    public static HelicopterSoundController AddTo(GameObject helicopter, AudioClip rotorLoop, float volume = 0.5f)
    {
        var source = helicopter.AddComponent<AudioSource>();
        source.clip = rotorLoop;
        source.loop = true;
        source.playOnAwake = true;
        source.Volume = volume;
        if (!source.IsPlaying)
        {
            source.Play();
        }
        var controller = helicopter.AddComponent<HelicopterSoundController>();
        controller.HelicopterSound = source;
        return controller;
    }
}
