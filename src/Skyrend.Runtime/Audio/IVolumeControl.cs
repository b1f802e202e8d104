namespace Skyrend.Runtime.Audio;

/// <summary>A control the player sets a volume with (the settings page's slider): its value in 0..1.</summary>
public interface IVolumeControl
{
    float Value { get; }
}
