/*
 * Gives battle tests a clean engine and ready-made pieces to fight with. FightFixture resets the
 * static engine and sound before and after each test, and its helpers create tagged objects and
 * step time in fixed frames. Unit puts a HitLog beside the health component, so a test can compare
 * the damage sent with the health lost. Finger turns a UI object's name into a pointer press
 * spread over several frames.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;
using SoundOut = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Tests.Fight;

/// <summary>Records every "ApplyDamage" its object receives.</summary>
public sealed class HitLog : Component
{
    /// <summary>
    /// Holds the amounts as sent, not the health lost: 50 against a unit with 10 HP is logged as
    /// 50.
    /// </summary>
    public readonly List<int> Hits = new();

    public void ApplyDamage(int damage) => Hits.Add(damage);
}

/// <summary>A fresh engine with a recording sound backend, and small builders for battle pieces.</summary>
public abstract class FightFixture : IDisposable
{
    /// <summary>
    /// Fifty frames to the second, the step that Frames and Seconds both use.
    /// </summary>
    protected const float Step = 0.02f;

    protected FightFixture()
    {
        Engine.Reset();
        SoundOut.Reset();
        Sounds = new RecordingAudioBackend();
        // Installed after the sound reset, so this is the backend in use when the test starts.
        SoundOut.UseBackend(Sounds);
        GameRandom.Seed(11);
    }

    protected RecordingAudioBackend Sounds { get; }

    public void Dispose()
    {
        Engine.Reset();
        SoundOut.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n) => Engine.Run(n, Step);

    /// <summary>
    /// Rounds instead of truncating, because a float division can land just below a whole number
    /// and lose a frame. 0.9 seconds gives 45 frames.
    /// </summary>
    protected static void Seconds(float s) => Engine.Run((int)MathF.Round(s / Step), Step);

    /// <summary>The kept scene data record with a sortie's helicopter and enemy rows.</summary>
    protected static DataByScene Record(int playerHp = 500, int missileDamage = 100, int rocketDamage = 100, string name = "H34")
    {
        var go = new GameObject("DataIntent") { Tag = "DataIntent" };
        var r = go.AddComponent<DataByScene>();
        r.zsjInfo = new ZhishengjiInfo { name = name, hp = playerHp, missileDamage = missileDamage, rocketDamage = rocketDamage, gunDamage = 10, bigGunDamage = 25, speed = 45, maxTurnLaen = 60, rocketCount = 4, missileCount = 4 };
        // The enemy rows all differ, so a unit's health tells which row it was read from.
        r.enemyHpInfo = new EnemyHPInfo { lv = 0, Enemy = 210, Enemy_zsj = 220, XianDai_ship = 230, LiangXI_ship = 240, Daodanting_ship = 250, e_gunDamage = 3, e_paoDamage = 20, e_rocketDamage = 30, e_missileDamage = 40 };
        return r;
    }

    protected static LoadSceneFlag Flag()
    {
        var go = new GameObject("LoadSceneFlag") { Tag = "LoadSceneFlag" };
        return go.AddComponent<LoadSceneFlag>();
    }

    /// <summary>A fight controller with its sound manager (every effect a named clip) and no player or enemies of its own.</summary>
    protected static GameController Controller(Action<GameController>? setUp = null)
    {
        var go = new GameObject("GameController") { Tag = "GameControll" };
        // Holds back waking until the block ends, so the controller wakes with its sounds and
        // whatever setUp assigned already in place. Anything it needs on waking must be set
        // through setUp, not on the returned object.
        using (Engine.DeferWake())
        {
            var audio = go.AddComponent<AudioManager>();
            audio.deadBoomSound = Clip("deadBoom");
            audio.lockedSound = Clip("locked");
            audio.getBigPrizeSound = Clip("bigPrize");
            audio.luoShui = Clip("luoShui");
            var gc = go.AddComponent<GameController>();
            setUp?.Invoke(gc);
        }
        return go.GetComponent<GameController>()!;
    }

    /// <summary>
    /// 64 silent samples are enough, since tests tell clips apart by name.
    /// </summary>
    protected static AudioClip Clip(string name) => AudioClip.FromFloats(name, new float[64]);

    /// <summary>A unit with health, a sphere collider and a hit log.</summary>
    protected static DamageManager Unit(string tag, Vector3 position, int hp = 100, float radius = 1f, GameObject? effect = null)
    {
        var go = new GameObject("unit_" + tag) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var dm = go.AddComponent<DamageManager>();
        // Set before the first frame. For a tag with a row in the record, that frame replaces this
        // value.
        dm.HP = hp;
        dm.Effect = effect;
        go.AddComponent<HitLog>();
        return dm;
    }

    /// <summary>
    /// An obstacle with a collider but no body and no health.
    /// </summary>
    protected static GameObject Box(string tag, Vector3 position, Vector3 size)
    {
        var go = new GameObject("box_" + tag) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    protected static List<int> HitsOf(Component c) => c.GetComponent<HitLog>()!.Hits;

    protected static List<int> HitsOf(GameObject go) => go.GetComponent<HitLog>()!.Hits;

    /// <summary>
    /// Counts since the test began; the list is not cleared between steps.
    /// </summary>
    protected int CountPlayed(string clip) => Sounds.PlayedNames.Count(n => n == clip);
}

/// <summary>Presses UI objects by name through the real event system, as a finger would.</summary>
public static class Finger
{
    /// <summary>One frame as a host runs it: input first.</summary>
    public static void Frame(float dt = 0.02f)
    {
        Input.Poll();
        Engine.Frame(dt);
    }

    public static void Tap(string name, float dt = 0.02f)
    {
        // Lets the UI settle for one frame before the object's centre is looked up.
        Frame(dt);
        Assert.True(Skyrend.Runtime.UI.UiQuery.TryGetScreenCenter(name, out var c), $"no visible UI object \"{name}\"");
        // The pointer arrives unpressed, goes down, then comes up, with a frame after each so that
        // the event system sees every change. A whole tap takes four frames, which tests with
        // tight timing must allow for.
        Input.SimulatePointer(c, false);
        Frame(dt);
        Input.SimulatePointer(c, true);
        Frame(dt);
        Input.SimulatePointer(c, false);
        Frame(dt);
        // Ends the simulation, so no pointer is left resting on the object.
        Input.ReleaseSimulatedPointer();
    }

    public static bool Visible(string name) => Skyrend.Runtime.UI.UiQuery.FindVisible(name) != null;
}
