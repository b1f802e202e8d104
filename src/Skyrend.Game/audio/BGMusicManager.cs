using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>
/// Follows the settings page's music slider: the music's own volume becomes the slider's value, so effects keep
/// theirs. The music's clip, looping and starting volume are the scene's (see <see cref="AddTo"/>).
/// </summary>
public sealed class BGMusicManager : Component
{
    /// <summary>The music's source on this object, taken on the first frame.</summary>
    public AudioSource? sc;

    /// <summary>The settings page's music slider; its value-changed event calls <see cref="ControlMusic"/>.</summary>
    public IVolumeControl? bgMusicSlider;

    public override void Start()
    {
        sc = GetComponent<AudioSource>();
    }

    /// <summary>Called by the slider whenever its value changes.</summary>
    public void ControlMusic()
    {
        // The slider may report before this object's first frame; take the source now rather than lose the change.
        if (sc == null)
        {
            sc = GetComponent<AudioSource>();
        }
        if (sc != null && bgMusicSlider != null)
        {
            sc.Volume = bgMusicSlider.Value;
        }
    }

    /// <summary>
    /// Builds the music on <paramref name="go"/>: a looping source on the music channel that starts with the
    /// scene, at <paramref name="volume"/>, and this manager.
    /// </summary>
    public static BGMusicManager AddTo(GameObject go, AudioClip music, float volume = 0.6f)
    {
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        source.channel = AudioChannel.Music;
        source.loop = true;
        source.playOnAwake = true;
        source.Volume = volume;
        source.clip = music;
        if (!source.IsPlaying)
        {
            source.Play();
        }
        return go.AddComponent<BGMusicManager>();
    }
}
