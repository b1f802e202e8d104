using Skyrend.Runtime.Audio;
using static Vardo.Skyrend.Synth;

namespace Vardo.Skyrend;

/// <summary>
/// Recipes for the one-shot effects. Each returns a finished clip named after the sound's field. Peak levels set
/// the balance between effects: frequent sounds (guns, clicks) sit lower than the big moments (explosions,
/// fanfares), and nothing reaches 0.9 so overlapping shots have headroom.
/// </summary>
internal static class EffectSounds
{
    /// <summary>The player's machine gun: one dry mid-pitched crack, short enough for a fast rate.</summary>
    public static AudioClip SmallGunFire()
    {
        var b = Buffer(0.12f);
        AddClick(b, 0f, 0.8f, 3000f, 11);
        AddNoise(b, 0f, 0.1f, 0.9f, 0.0005f, 0.018f, FilterMode.BandPass, 1800f, 900f, 0.9f, 12);
        AddTone(b, 0f, 0.06f, 300f, 140f, Wave.Sine, 0.4f, 0.0005f, 0.015f);
        AddNoise(b, 0.005f, 0.11f, 0.3f, 0.002f, 0.035f, FilterMode.LowPass, 1400f, 700f, 0.7f, 13);
        Saturate(b, 2f);
        return Clip("smallGunFireSound", b, 0.7f);
    }

    /// <summary>The player's heavy gun: a deep, longer boom with a falling body.</summary>
    public static AudioClip BigGunFire()
    {
        var b = Buffer(0.38f);
        AddClick(b, 0f, 0.9f, 1500f, 21);
        AddTone(b, 0f, 0.32f, 140f, 42f, Wave.Sine, 1f, 0.001f, 0.09f, glide: 0.2f);
        AddTone(b, 0f, 0.2f, 90f, 50f, Wave.Saw, 0.22f, 0.001f, 0.05f);
        AddNoise(b, 0f, 0.36f, 0.8f, 0.001f, 0.07f, FilterMode.LowPass, 2500f, 300f, 0.8f, 22);
        AddNoise(b, 0.01f, 0.36f, 0.3f, 0.01f, 0.12f, FilterMode.BandPass, 600f, 350f, 1f, 23);
        Saturate(b, 2.5f);
        return Clip("bigGunFireSound", b, 0.82f);
    }

    /// <summary>An enemy gun: a thin, high double tick (sounds faster and further away than the player's).</summary>
    public static AudioClip LittleGunFire()
    {
        var b = Buffer(0.12f);
        for (var k = 0; k < 2; k++)
        {
            var t = k * 0.042f;
            var s = (uint)(31 + k * 3);
            AddClick(b, t, 0.7f, 4200f, s);
            AddNoise(b, t, 0.05f, 0.8f, 0.0004f, 0.01f, FilterMode.BandPass, 3200f, 2400f, 2f, s + 1);
            AddTone(b, t, 0.025f, 1100f, 700f, Wave.Square, 0.25f, 0.0005f, 0.008f);
        }
        HighPass(b, 400f);
        return Clip("littleGunFireSound", b, 0.55f);
    }

    /// <summary>A cannon shot with a short echo (the artillery clip; no operation plays it).</summary>
    public static AudioClip JipaoFire()
    {
        var b = Buffer(0.75f);
        AddClick(b, 0f, 1f, 1200f, 41);
        AddTone(b, 0f, 0.5f, 90f, 30f, Wave.Sine, 1f, 0.001f, 0.18f, glide: 0.35f);
        AddNoise(b, 0f, 0.5f, 0.9f, 0.001f, 0.15f, FilterMode.LowPass, 1800f, 150f, 0.8f, 42);
        Echo(b, 0.11f, 0.3f, 0.3f);
        Saturate(b, 2f);
        return Clip("jipaoFireSound", b, 0.85f);
    }

    /// <summary>Missile lock: a fast hi-lo beeping, unmistakably an alarm.</summary>
    public static AudioClip Alarm()
    {
        var b = Buffer(0.75f);
        for (var k = 0; k < 6; k++)
        {
            var f = k % 2 == 0 ? 1500f : 1000f;
            AddTone(b, k * 0.12f, 0.075f, f, f, Wave.Square, 0.5f, 0.003f, 1f);
        }
        LowPass(b, 4000f);
        LowPass(b, 6000f);
        return Clip("lockedSound", b, 0.42f);
    }

    /// <summary>Refusal: two falling buzzes.</summary>
    public static AudioClip Warning()
    {
        var b = Buffer(0.36f);
        AddTone(b, 0f, 0.14f, 520f, 520f, Wave.Square, 0.45f, 0.004f, 0.5f);
        AddTone(b, 0f, 0.14f, 260f, 260f, Wave.Sine, 0.35f, 0.004f, 0.5f);
        AddTone(b, 0.17f, 0.17f, 390f, 380f, Wave.Square, 0.45f, 0.004f, 0.4f);
        AddTone(b, 0.17f, 0.17f, 195f, 190f, Wave.Sine, 0.35f, 0.004f, 0.4f);
        LowPass(b, 3000f);
        LowPass(b, 5000f);
        return Clip("warningSound", b, 0.5f);
    }

    /// <summary>Terrain ahead: two rising whoops, lower and longer than the missile lock so the two are never confused.</summary>
    public static AudioClip PullUp()
    {
        var b = Buffer(0.7f);
        for (var k = 0; k < 2; k++)
        {
            AddTone(b, k * 0.34f, 0.28f, 380f, 900f, Wave.Square, 0.4f, 0.01f, 0.6f, glide: 0.25f);
            AddTone(b, k * 0.34f, 0.28f, 190f, 450f, Wave.Sine, 0.4f, 0.01f, 0.6f, glide: 0.25f);
        }
        LowPass(b, 3000f);
        LowPass(b, 5000f);
        return Clip("pullUpSound", b, 0.5f);
    }

    /// <summary>A button opens something: a bright short tick.</summary>
    public static AudioClip BtnClick()
    {
        var b = Buffer(0.05f);
        AddTone(b, 0f, 0.035f, 2400f, 1600f, Wave.Sine, 0.8f, 0.0005f, 0.008f);
        AddClick(b, 0f, 0.4f, 5000f, 51);
        return Clip("btnClickAudio", b, 0.5f);
    }

    /// <summary>Something closes: a lower, falling "thock", distinct from the click.</summary>
    public static AudioClip BtnClose()
    {
        var b = Buffer(0.08f);
        AddTone(b, 0f, 0.075f, 1000f, 520f, Wave.Sine, 0.8f, 0.0008f, 0.02f);
        AddTone(b, 0f, 0.05f, 2000f, 1040f, Wave.Triangle, 0.2f, 0.0008f, 0.012f);
        AddClick(b, 0f, 0.3f, 2000f, 61);
        return Clip("btnCloseAudio", b, 0.5f);
    }

    /// <summary>A sortie starts: a rising whoosh into a power chord with a kick and a crash.</summary>
    public static AudioClip StartFight()
    {
        var b = Buffer(1.6f);
        AddNoise(b, 0f, 0.6f, 0.5f, 0.5f, 0.1f, FilterMode.BandPass, 300f, 3000f, 1.5f, 71);
        var chord = Buffer(1.6f);
        foreach (var note in (ReadOnlySpan<float>)[45f, 52f, 57f, 64f])
        {
            AddTone(chord, 0.55f, 1f, Midi(note), Midi(note), Wave.Saw, 0.22f, 0.004f, 0.25f);
            AddTone(chord, 0.55f, 1f, Midi(note) * 1.004f, Midi(note) * 1.004f, Wave.Saw, 0.16f, 0.004f, 0.25f);
        }
        LowPass(chord, 2500f);
        LowPass(chord, 4000f);
        Mix(b, chord, 1f);
        AddTone(b, 0.55f, 0.3f, 150f, 45f, Wave.Sine, 0.9f, 0.001f, 0.12f, glide: 0.12f);
        AddNoise(b, 0.55f, 1f, 0.2f, 0.001f, 0.18f, FilterMode.HighPass, 5000f, 4000f, 0.7f, 72);
        Saturate(b, 1.5f);
        return Clip("startFight", b, 0.85f);
    }

    /// <summary>A purchase or reward succeeds: a register click and a two-note chime.</summary>
    public static AudioClip BuySucceed()
    {
        var b = Buffer(0.6f);
        AddClick(b, 0f, 0.5f, 2500f, 81);
        AddBell(b, 0.01f, 1318.5f, 0.6f, 0.25f, 0.6f);
        AddBell(b, 0.1f, 1975.5f, 0.6f, 0.3f, 0.6f);
        return Clip("buySucceedSound", b, 0.65f);
    }

    /// <summary>A big moment: a brass fanfare up the major chord with sparkles on the last note.</summary>
    public static AudioClip BigPrize()
    {
        var b = Buffer(1.8f);
        var brass = Buffer(1.8f);
        ReadOnlySpan<float> run = [72f, 76f, 79f];
        for (var k = 0; k < run.Length; k++)
        {
            Brass(brass, k * 0.12f, 0.16f, run[k], 0.3f);
        }
        Brass(brass, 0.36f, 1.3f, 84f, 0.32f, vibrato: 0.12f);
        Brass(brass, 0.36f, 1.3f, 76f, 0.16f);
        Brass(brass, 0.36f, 1.3f, 79f, 0.16f);
        LowPass(brass, 3200f);
        LowPass(brass, 5000f);
        Mix(b, brass, 1f);
        var sparkle = new NoiseGen(91);
        for (var k = 0; k < 10; k++)
        {
            AddBell(b, 0.4f + sparkle.Unit() * 0.9f, 2000f + sparkle.Unit() * 2500f, 0.08f + sparkle.Unit() * 0.06f, 0.08f);
        }
        return Clip("getBigPrizeSound", b, 0.85f);
    }

    /// <summary>The wheel shows its prize: three rising bells over a held shimmer.</summary>
    public static AudioClip LuckDrawSucceed()
    {
        var b = Buffer(1.3f);
        ReadOnlySpan<float> notes = [79f, 83f, 86f];
        for (var k = 0; k < notes.Length; k++)
        {
            AddBell(b, k * 0.1f, Midi(notes[k]), 0.45f, 0.22f, 0.5f);
        }
        AddTone(b, 0.2f, 1.05f, Midi(79f), Midi(79f), Wave.Triangle, 0.15f, 0.02f, 0.22f, vibrato: 0.1f);
        AddTone(b, 0.2f, 1.05f, Midi(86f), Midi(86f), Wave.Triangle, 0.12f, 0.02f, 0.22f, vibrato: 0.1f);
        return Clip("luckDrawSucceedSound", b, 0.7f);
    }

    /// <summary>
    /// The prize wheel spinning: ratchet ticks that slow down as the wheel does (its turn lasts 3 s with an
    /// out-quad ease, so the tick rate falls linearly to nothing), over a whir that fades with the speed.
    /// </summary>
    public static AudioClip DupanRotate()
    {
        const float spin = 3f;
        const int ticks = 40;
        var b = Buffer(spin + 0.15f);
        var rnd = new NoiseGen(101);
        // turned(t) = 1 - (1 - t/spin)^2 of the way round; a tick wherever ticks·turned crosses a whole number.
        for (var k = 1; k < ticks; k++)
        {
            var t = spin * (1f - MathF.Sqrt(1f - k / (float)ticks));
            var amp = 0.5f + 0.15f * rnd.Unit();
            AddNoise(b, t, 0.02f, amp, 0.0003f, 0.004f, FilterMode.BandPass, 2500f, 2200f, 3f, 102 + (uint)k);
            AddTone(b, t, 0.02f, 900f, 800f, Wave.Sine, amp * 0.6f, 0.0003f, 0.006f);
        }
        var whir = Buffer(spin);
        AddNoise(whir, 0f, spin, 0.12f, 0.05f, 10f, FilterMode.BandPass, 900f, 300f, 1.2f, 103);
        for (var i = 0; i < whir.Length; i++)
        {
            whir[i] *= 1f - i / (float)whir.Length;
        }
        Mix(b, whir, 1f);
        return Clip("dupanRotateSound", b, 0.55f);
    }

    /// <summary>The throttle lever: a latch click and a mechanical thunk with a little ring.</summary>
    public static AudioClip Tuigan()
    {
        var b = Buffer(0.18f);
        AddClick(b, 0f, 0.6f, 3000f, 111);
        AddTone(b, 0.03f, 0.12f, 260f, 140f, Wave.Sine, 0.7f, 0.0008f, 0.03f);
        AddNoise(b, 0.03f, 0.08f, 0.4f, 0.0005f, 0.02f, FilterMode.LowPass, 1500f, 800f, 0.7f, 112);
        AddBell(b, 0.03f, 1800f, 0.12f, 0.05f, 0.5f);
        return Clip("tuiganSound", b, 0.6f);
    }

    /// <summary>An item is fitted: ratchet clicks, a power-up sweep and a closing clank.</summary>
    public static AudioClip UpgradeEquipment()
    {
        var b = Buffer(0.8f);
        for (var k = 0; k < 4; k++)
        {
            AddClick(b, k * 0.05f, 0.5f, 2200f, 121 + (uint)k);
        }
        var sweep = Buffer(0.8f);
        AddTone(sweep, 0.05f, 0.45f, 300f, 1200f, Wave.Triangle, 0.35f, 0.02f, 0.6f);
        AddTone(sweep, 0.05f, 0.45f, 300f, 1200f, Wave.Square, 0.08f, 0.02f, 0.6f);
        LowPass(sweep, 2500f);
        Mix(b, sweep, 1f);
        AddBell(b, 0.5f, 880f, 0.4f, 0.15f, 0.7f);
        AddTone(b, 0.5f, 0.12f, 180f, 90f, Wave.Sine, 0.5f, 0.0008f, 0.04f);
        return Clip("upgrade_equipmentSound", b, 0.7f);
    }

    /// <summary>The weapon changes: a metal slide and a catch ("shk-chk").</summary>
    public static AudioClip SwitchWeapon()
    {
        var b = Buffer(0.2f);
        AddNoise(b, 0f, 0.06f, 0.6f, 0.004f, 0.015f, FilterMode.BandPass, 4000f, 2000f, 2f, 131);
        AddClick(b, 0.08f, 0.7f, 1800f, 132);
        AddNoise(b, 0.08f, 0.05f, 0.5f, 0.0004f, 0.01f, FilterMode.BandPass, 1500f, 1400f, 3f, 133);
        AddBell(b, 0.08f, 2600f, 0.1f, 0.03f, 0.5f);
        return Clip("switchWeaponSound", b, 0.6f);
    }

    /// <summary>A projectile hits the sea: an impact, a washing body and bubbles chirping upwards.</summary>
    public static AudioClip LuoShui()
    {
        var b = Buffer(1f);
        AddNoise(b, 0f, 0.5f, 0.9f, 0.005f, 0.12f, FilterMode.LowPass, 4000f, 600f, 0.7f, 141);
        AddNoise(b, 0.01f, 0.95f, 0.5f, 0.02f, 0.25f, FilterMode.BandPass, 900f, 300f, 0.8f, 142);
        AddTone(b, 0f, 0.1f, 120f, 60f, Wave.Sine, 0.4f, 0.002f, 0.04f);
        var rnd = new NoiseGen(143);
        for (var k = 0; k < 14; k++)
        {
            var f = 400f + rnd.Unit() * 800f;
            AddTone(b, 0.05f + rnd.Unit() * 0.55f, 0.04f, f, f * 1.6f, Wave.Sine, 0.1f + rnd.Unit() * 0.08f, 0.001f, 0.015f);
        }
        return Clip("luoShui", b, 0.75f);
    }

    /// <summary>A rocket leaves: ignition crack and a quick falling whoosh.</summary>
    public static AudioClip RocketFire()
    {
        var b = Buffer(0.9f);
        AddClick(b, 0f, 0.8f, 1200f, 151);
        AddTone(b, 0f, 0.15f, 120f, 50f, Wave.Sine, 0.6f, 0.001f, 0.05f);
        AddNoise(b, 0f, 0.9f, 0.8f, 0.01f, 0.3f, FilterMode.BandPass, 2500f, 500f, 1.2f, 152);
        AddNoise(b, 0f, 0.85f, 0.3f, 0.005f, 0.15f, FilterMode.HighPass, 4000f, 3000f, 0.7f, 153);
        Saturate(b, 1.5f);
        return Clip("rocketFireSound", b, 0.8f);
    }

    /// <summary>A missile leaves: a launch thump, then a longer roaring motor that rises in pitch.</summary>
    public static AudioClip MissileFire()
    {
        var b = Buffer(1.6f);
        AddClick(b, 0f, 0.7f, 1000f, 161);
        AddTone(b, 0f, 0.25f, 90f, 40f, Wave.Sine, 0.7f, 0.001f, 0.08f);
        AddNoise(b, 0.02f, 1.55f, 0.6f, 0.05f, 0.35f, FilterMode.BandPass, 1200f, 2200f, 1f, 162);
        var motor = Buffer(1.6f);
        AddTone(motor, 0.03f, 1.5f, 180f, 420f, Wave.Saw, 0.18f, 0.05f, 0.32f, glide: 1.2f);
        LowPass(motor, 1500f);
        Mix(b, motor, 1f);
        Saturate(b, 1.3f);
        return Clip("missileFireSound", b, 0.8f);
    }

    /// <summary>The result ribbons: a party-popper pop and falling confetti sparkles.</summary>
    public static AudioClip Caidai()
    {
        var b = Buffer(1f);
        AddClick(b, 0f, 0.9f, 1500f, 171);
        AddNoise(b, 0f, 0.1f, 0.7f, 0.0005f, 0.03f, FilterMode.LowPass, 3000f, 1500f, 0.7f, 172);
        AddTone(b, 0f, 0.06f, 400f, 150f, Wave.Sine, 0.5f, 0.0005f, 0.02f);
        var rnd = new NoiseGen(173);
        for (var k = 0; k < 18; k++)
        {
            AddBell(b, 0.05f + rnd.Unit() * 0.75f, 2500f + rnd.Unit() * 3500f, 0.05f + rnd.Unit() * 0.1f, 0.04f, 0.3f);
        }
        AddNoise(b, 0.03f, 0.9f, 0.08f, 0.05f, 0.18f, FilterMode.HighPass, 6000f, 5000f, 0.7f, 174);
        return Clip("caidaiSound", b, 0.65f);
    }

    /// <summary>A prize lands on the result page: a soft thud and a bright ping.</summary>
    public static AudioClip Zadi()
    {
        var b = Buffer(0.45f);
        AddTone(b, 0f, 0.2f, 160f, 60f, Wave.Sine, 0.9f, 0.001f, 0.06f);
        AddNoise(b, 0f, 0.1f, 0.5f, 0.001f, 0.03f, FilterMode.LowPass, 800f, 500f, 0.7f, 181);
        AddBell(b, 0.01f, 1568f, 0.35f, 0.12f, 0.6f);
        return Clip("zadiSound", b, 0.7f);
    }

    /// <summary>Gold arrives: a cascade of coin clinks ending in a chime.</summary>
    public static AudioClip BuyGoldCoin()
    {
        var b = Buffer(1f);
        var rnd = new NoiseGen(191);
        var t = 0f;
        for (var k = 0; k < 14; k++)
        {
            Coin(b, t, 2600f + rnd.Unit() * 1600f, 0.2f + rnd.Unit() * 0.15f, 0.06f + rnd.Unit() * 0.06f, 192 + (uint)k);
            t += 0.02f + 0.03f * rnd.Unit() + k * 0.002f;
        }
        AddBell(b, 0.55f, 2093f, 0.3f, 0.2f, 0.6f);
        return Clip("buyGoldCoinSucceedSound", b, 0.7f);
    }

    /// <summary>Silver is paid: three light, high clinks.</summary>
    public static AudioClip GetSilverCoin()
    {
        var b = Buffer(0.45f);
        Coin(b, 0f, 3500f, 0.35f, 0.07f, 201);
        Coin(b, 0.07f, 4200f, 0.35f, 0.07f, 202);
        Coin(b, 0.15f, 5000f, 0.35f, 0.08f, 203);
        return Clip("getSliverCoinSound", b, 0.6f);
    }

    /// <summary>A unit is destroyed: blast, sub-bass thump, rumble and crackling debris.</summary>
    public static AudioClip DeadBoom() => Explosion("deadBoomSound", 1.8f, 211);

    /// <summary>A shorter blast for explosion effects.</summary>
    public static AudioClip SmallExplosion() => Explosion("explosionSmall", 0.9f, 221);

    /// <summary>A bullet strikes armour: a hard click and a short metallic ring.</summary>
    public static AudioClip Hit()
    {
        var b = Buffer(0.25f);
        AddClick(b, 0f, 0.8f, 2500f, 231);
        AddBell(b, 0f, 720f, 0.3f, 0.06f, 0.8f);
        AddNoise(b, 0f, 0.08f, 0.4f, 0.0005f, 0.02f, FilterMode.BandPass, 3000f, 2000f, 1f, 232);
        return Clip("hitSound", b, 0.6f);
    }

    /// <summary>The magazine comes out: a click and a metal slide.</summary>
    public static AudioClip ReloadStart()
    {
        var b = Buffer(0.3f);
        AddClick(b, 0f, 0.6f, 2000f, 241);
        AddNoise(b, 0.04f, 0.18f, 0.4f, 0.03f, 0.05f, FilterMode.BandPass, 2500f, 3500f, 2f, 242);
        return Clip("reloadingSound", b, 0.55f);
    }

    /// <summary>The gun is ready again: a two-part rack ("clack-clack").</summary>
    public static AudioClip ReloadEnd()
    {
        var b = Buffer(0.25f);
        AddClick(b, 0f, 0.7f, 1600f, 251);
        AddTone(b, 0f, 0.05f, 500f, 300f, Wave.Sine, 0.3f, 0.0005f, 0.015f);
        AddClick(b, 0.09f, 0.8f, 2200f, 252);
        AddBell(b, 0.09f, 1900f, 0.12f, 0.04f, 0.5f);
        return Clip("reloadedSound", b, 0.55f);
    }

    static AudioClip Explosion(string name, float length, uint seed)
    {
        var b = Buffer(length);
        AddTone(b, 0f, length * 0.7f, 80f, 28f, Wave.Sine, 1f, 0.002f, length * 0.14f, glide: 0.4f);
        AddNoise(b, 0f, length, 1f, 0.002f, length * 0.14f, FilterMode.LowPass, 6000f, 200f, 0.8f, seed);
        AddNoise(b, 0.02f, length, 0.5f, 0.03f, length * 0.33f, FilterMode.LowPass, 400f, 250f, 0.8f, seed + 1);
        var rnd = new NoiseGen(seed + 2);
        for (var k = 0; k < 25; k++)
        {
            var t = 0.08f + rnd.Unit() * length * 0.55f;
            AddClick(b, t, 0.25f * (1f - t / length), 1500f + rnd.Unit() * 2500f, seed + 10 + (uint)k);
        }
        Saturate(b, 3f);
        HighPass(b, 25f);
        return Clip(name, b, 0.89f);
    }

    static void Coin(float[] b, float t, float freq, float amp, float decay, uint seed)
    {
        AddClick(b, t, amp * 0.6f, 6000f, seed);
        AddBell(b, t, freq, amp, decay, 0.7f);
        AddBell(b, t, freq * 1.13f, amp * 0.5f, decay * 0.8f, 0.5f);
    }

    /// <summary>A brassy note: two slightly detuned saws (the caller filters the sum).</summary>
    static void Brass(float[] b, float t, float length, float note, float amp, float vibrato = 0f)
    {
        var f = Midi(note);
        AddTone(b, t, length, f, f, Wave.Saw, amp, 0.025f, length * 0.35f, vibrato: vibrato);
        AddTone(b, t, length, f * 1.003f, f * 1.003f, Wave.Saw, amp * 0.7f, 0.03f, length * 0.35f, vibrato: vibrato);
    }
}
