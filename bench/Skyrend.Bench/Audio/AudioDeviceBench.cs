using System.Diagnostics;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;
using Mixer = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Bench.Audio;

public static class AudioDeviceBench
{
    /// <summary>
    /// Plays the bank through the real device for about four seconds (overlapping gun shots, the rotor loop with
    /// its pitch bent, music at half volume) and reports the mixer's cost per frame. Point ALSA at a file sink to
    /// record what came out.
    /// </summary>
    [Bench("audiodevice")]
    static void Play()
    {
        var bank = SoundBank.Shared;
        if (!Mixer.UseDevice())
        {
            Console.WriteLine("no audio device ready; nothing to play");
            return;
        }
        var rotor = Mixer.Start(bank.RotorLoop, 0.5f, 1f, true, AudioChannel.Effects);
        var music = Mixer.Start(bank.MenuMusic, 0.5f, 1f, true, AudioChannel.Music);
        var watch = Stopwatch.StartNew();
        var update = new Stopwatch();
        var frames = 0;
        var nextShot = 0.5;
        while (watch.Elapsed.TotalSeconds < 4)
        {
            var t = watch.Elapsed.TotalSeconds;
            if (t >= nextShot && t < 1.5)
            {
                Mixer.Start(bank.SmallGunFireSound, 1f, 1f, false, AudioChannel.Effects);
                nextShot += 0.06;
            }
            if (t >= 2 && t < 2.02)
            {
                Mixer.Start(bank.DeadBoomSound, 1f, 1f, false, AudioChannel.Effects);
            }
            Mixer.SetPitch(rotor, 0.8f + 0.4f * (float)Math.Min(1, t / 3));
            update.Start();
            Mixer.Update(1f / 60f);
            update.Stop();
            frames++;
            Thread.Sleep(16);
        }
        Console.WriteLine($"live voices at the end: {Mixer.LiveVoiceCount}; music playing: {Mixer.IsPlaying(music)}");
        Console.WriteLine($"mixer update: {update.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame over {frames} frames");
        Mixer.Reset();
    }
}
