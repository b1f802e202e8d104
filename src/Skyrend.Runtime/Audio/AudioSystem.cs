namespace Skyrend.Runtime.Audio;

/// <summary>
/// Steps <see cref="Audio"/> once per frame after LateUpdate (unscaled time: sound does not slow with the time
/// scale) and silences everything when the engine resets. Added on first use of an <see cref="AudioSource"/>,
/// or by the host with <see cref="Install"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Adds the system unless the engine already has one; returns it.</summary>
    public static AudioSystem Install() => Engine.GetSystem<AudioSystem>() ?? Engine.AddSystem(new AudioSystem());

    public override void OnLateUpdate() => Audio.Update(Time.UnscaledDeltaTime);

    public override void OnShutdown() => Audio.StopAll();
}
