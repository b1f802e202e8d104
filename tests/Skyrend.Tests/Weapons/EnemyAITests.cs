/*
 * Drives SimpleAI, which flies and fires an enemy helicopter, through a simulated engine and
 * checks its state, speed, heading and bullets; one last test covers the reach of AILook turrets.
 * Most tests build a bare helicopter with Encounter, while those that need the finished prefab
 * call both Wire methods first and then instantiate it. The scene is set up before the first
 * frame, then time advances by frames through Engine.Run and Engine.Frame or by seconds through
 * Run. Shots are read from SpawnLog.Spawned or from the AI's lastShot.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.AI;
using static Vardo.Skyrend.Weapons.AI.SimpleAI;

namespace Skyrend.Tests.Weapons;

public sealed class EnemyAITests : WeaponsFixture
{
    /// <summary>An enemy helicopter <paramref name="height"/> above the ground and the player
    /// <paramref name="distance"/> ahead of it at the same height.</summary>
    (SimpleAI Ai, GameObject Player) Encounter(float height, float distance, Vector3? playerOffset = null)
    {
        // The helicopter is placed at Y = height and the state test expects currentHight to equal
        // that same number, so the ground's surface has to lie at zero.
        Ground();
        // A given playerOffset replaces the forward offset altogether, so distance then has no
        // effect and callers pass 0. With height 100 and offset (10, 0, 5) the player stands at
        // (10, 100, 5).
        var player = Marker("Player", new Vector3(0, height, 0) + (playerOffset ?? new Vector3(0, 0, distance)));
        FightController(player.Transform);
        var heli = new GameObject("e_zhishengji") { Tag = "Enemy_zsj" };
        heli.Transform.Position = new Vector3(0, height, 0);
        heli.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 8);
        var body = heli.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.Drag = 0.6f;
        body.AngularDrag = 2f;
        // Added after the collider and the body, so both exist at whatever point of its start-up
        // the AI looks for them.
        var ai = heli.AddComponent<SimpleAI>();
        return (ai, player);
    }

    /// <summary>
    /// The limits are inclusive: 20 still dodges, 300 still fights and 1000 still seeks, while half
    /// a unit more gives the next state. Low height outranks distance, so at 5 the answer is UP at
    /// 20, 300 and 1000.5 alike. Great height does not: at 600 the helicopter descends with the
    /// player 500 away but fights at 300.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, AI_STATE.Dodag)]
    [InlineData(100f, 20.5f, AI_STATE.FIGHT)]
    [InlineData(100f, 300f, AI_STATE.FIGHT)]
    [InlineData(100f, 300.5f, AI_STATE.SEEK)]
    [InlineData(100f, 1000f, AI_STATE.SEEK)]
    [InlineData(100f, 1000.5f, AI_STATE.IDLE)]
    [InlineData(5f, 20f, AI_STATE.UP)]
    [InlineData(5f, 300f, AI_STATE.UP)]
    [InlineData(5f, 1000.5f, AI_STATE.UP)]
    [InlineData(600f, 1000.5f, AI_STATE.DOWN)]
    [InlineData(600f, 500f, AI_STATE.DOWN)]
    [InlineData(600f, 300f, AI_STATE.FIGHT)]
    public void EnemyHelicopter_ChoosesItsStateFromHeightAboveGroundAndDistanceToThePlayer(float height, float distance, AI_STATE expected)
    {
        var (ai, _) = Encounter(height, distance);
        // Two frames let the AI start and choose, yet leave too little time to drift more than the
        // 0.01 allowed on the height below.
        Engine.Run(2, Dt);
        Assert.Equal(expected, ai.currentState);
        Assert.Equal(height, ai.currentHight, 0.01f);
    }

    [Fact]
    public void EnemyHelicopter_TakesHalfThePlayersSpeedAndFourFifthsOfItsRoll_AndHoversWhenThePlayerIsFar()
    {
        // 1000.5 is just past the seek limit, so the helicopter idles, which is why its thrust
        // must be zero even though its cruise thrust is set. By the ratios in the test's name, the
        // player's own figures are 2 × 22 = 44 and 48 / 0.8 = 60.
        var (ai, _) = Encounter(100f, 1000.5f);
        Engine.Run(2, Dt);
        Assert.Equal(22f, ai.CruiseThrust);
        Assert.Equal(48f, ai.turnSpeed, 0.001f);
        Assert.Equal(0f, ai.CurrentThrust);
    }

    [Fact]
    public void EnemyHelicopter_FloatsAgainstGravity()
    {
        // An idle helicopter has no thrust that could hide a fall, and two seconds of unopposed
        // gravity would take it far beyond the half unit allowed.
        var (ai, _) = Encounter(100f, 1000.5f);
        Run(2f);
        Assert.Equal(100f, ai.Transform.Position.Y, 0.5f);
    }

    /// <summary>
    /// The angles lie on either side of the thirty-degree limit without touching it. At 40 degrees
    /// the player stands at about (96, 0, 115) from the helicopter, 150 away and so well inside
    /// fighting range; only the angle can hold the fire.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, true)]
    [InlineData(40f, false)]
    public void EnemyHelicopter_FiresOnlyWhileThePlayerIsWithinThirtyDegreesOfItsNose(float degrees, bool fires)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var (ai, _) = Encounter(100f, 0f, 150f * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)));
        ai.bullet = Bullet("bullet_normal");
        // Zeroed here and again after the first frame, because the AI gives turnSpeed its own
        // value when it starts. A helicopter free to turn would bring the player at 40 degrees
        // inside its firing cone.
        ai.turnSpeed = 0f;
        Engine.Run(1, Dt);
        ai.turnSpeed = 0f;
        Run(1f);
        if (!fires)
        {
            Assert.Empty(SpawnLog.Spawned);
            return;
        }
        // A gap of a twentieth of a second allows about 20 shots in the second. The low bound
        // leaves room for gaps that run on to the next frame.
        Assert.InRange(SpawnLog.Spawned.Count, 10, 20);
        var shot = SpawnLog.Spawned[0].Shot.GetComponent<DamageBase>()!;
        Assert.Equal(4, shot.Damage);
        Assert.Equal(["Player"], shot.TargetTag);
        Assert.Equal(["Enemy", "Enemy_zsj", "XianDai_ship", "LiangXI_ship", "Daodanting_ship"], shot.IgnoreTag);
    }

    [Fact]
    public void WiredEnemyHelicopter_FiresEveryTwentiethOfASecond_BulletsScatterAndKeepTheHelicoptersVelocity()
    {
        // Both Wire calls come before Instantiate, so that the clone is taken from a template that
        // already carries its gun and bullet.
        FightTemplates.Wire();
        WeaponTemplates.Wire();
        Ground();
        var player = Marker("Player", new Vector3(0, 100, 150));
        FightController(player.Transform);
        var heli = EngineObject.Instantiate(Vardo.Skyrend.Content.Prefabs.EnemyHelicopter(), new Vector3(0, 100, 0), Quaternion.Identity);
        var body = heli.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        // Sliding sideways: the bullets must carry this with them.
        var slide = new Vector3(40f, 0, 0);
        body.Velocity = slide;
        var ai = heli.GetComponent<SimpleAI>()!;
        Engine.Run(1, Dt);
        // The nose is read only once, after the burst, so the heading must not change between
        // shots.
        ai.turnSpeed = 0f;

        var shots = new List<GameObject>();
        for (var i = 0; i < 100; i++)
        {
            var last = ai.lastShot;
            Engine.Frame(Dt);
            // Written again after each frame, so that the next one starts from exactly this slide
            // whatever the step did to the body.
            body.Velocity = slide;
            // A shot is recognised by lastShot pointing to a different object than before the
            // frame, which counts at most one shot per frame.
            if (ai.lastShot != null && ai.lastShot != last)
            {
                shots.Add(ai.lastShot);
            }
        }
        Assert.InRange(shots.Count, 14, 21);
        // The newest ones have not flown two physics steps yet.
        Engine.Run(5, Dt);

        // Each bullet leaves at the helicopter's velocity plus (nose + (a, b, c) / 100) × the gun's push, a, b and c
        // whole numbers from −5 to 4.
        var push = SimpleAI.ShotForce * Time.FixedDeltaTime / shots[0].GetComponent<Rigidbody>()!.Mass;
        var nose = heli.Transform.Forward;
        var scatter = new List<Vector3>();
        // Bullets destroyed in the meantime are skipped; the count below makes sure that at least
        // ten are left to judge the spread by.
        foreach (var shot in shots.Where(s => s != null))
        {
            var v = shot.GetComponent<Rigidbody>()!.Velocity;
            // Undoes the launch in reverse order, leaving the scatter alone. With the nose at (0,
            // 0, 1), a bullet sent off with (4, -5, 1) / 100 comes out as (0.04, -0.05, 0.01), and
            // the bounds add 0.001 on each side for rounding.
            var s = ((v - slide) / push) - nose;
            Assert.InRange(s.X, -0.051f, 0.041f);
            Assert.InRange(s.Y, -0.051f, 0.041f);
            Assert.InRange(s.Z, -0.051f, 0.041f);
            // The velocity includes the sideways slide, so facing the nose is not enough: at a
            // push of 600 an unscattered bullet flies about 3.8 degrees off it, a dot product of
            // 0.998, which fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), shot.Transform.Forward) > 0.999f, "the bullet does not face its flight");
            scatter.Add(s);
        }
        Assert.True(scatter.Count >= 10, $"{scatter.Count} bullets still flying");
        Assert.True(scatter.Max(s => s.X) - scatter.Min(s => s.X) > 0.04f, "the burst does not spread");
        Assert.True(scatter.Max(s => s.Y) - scatter.Min(s => s.Y) > 0.04f, "the burst does not spread");
        Assert.InRange(push, 300f, 600f);
    }

    /// <summary>
    /// Adds up the damage dealt to its object. It has no hit points to run out, so the target lasts
    /// the whole test and the total keeps growing.
    /// </summary>
    sealed class Hits : Component
    {
        public int Total;

        public void ApplyDamage(int damage) => Total += damage;
    }

    [Fact]
    public void WiredEnemyHelicopterBullets_HurtThePlayerWithoutShovingIt()
    {
        FightTemplates.Wire();
        WeaponTemplates.Wire();
        Ground();
        var player = Marker("Player", new Vector3(0, 100, 40));
        player.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 8);
        var target = player.AddComponent<Rigidbody>();
        target.Mass = 100f;
        target.UseGravity = false;
        // Without drag or gravity nothing slows or moves the body by itself, so any push from a
        // bullet would still show in its velocity at the end.
        target.Drag = 0f;
        var hits = player.AddComponent<Hits>();
        FightController(player.Transform);
        var heli = EngineObject.Instantiate(Vardo.Skyrend.Content.Prefabs.EnemyHelicopter(), new Vector3(0, 100, 0), Quaternion.Identity);
        heli.GetComponent<Rigidbody>()!.IsKinematic = true;

        Run(1f);

        // The damage comes from the record rather than a fixed number, so the test asks for five
        // hits whatever one hit is worth.
        Assert.True(hits.Total >= 5 * Record.enemyHpInfo!.e_gunDamage, $"{hits.Total} damage taken");
        Assert.True(target.Velocity.Length() < 0.05f, $"shoved to {target.Velocity}");
    }

    [Fact]
    public void EnemyHelicopter_TurnsTowardThePlayerOnlyInTheFirstFiveSecondsOfEachTenSecondFightCycle()
    {
        // The player is 200 to the right, inside fighting range, so facing it means a yaw of 90
        // degrees. The kinematic body keeps the helicopter in place, and only its heading changes.
        var (ai, player) = Encounter(100f, 0f, new Vector3(200, 0, 0));
        ai.GetComponent<Rigidbody>()!.IsKinematic = true;
        Run(4.5f);
        Assert.Equal(90f, ai.Transform.EulerAngles.Y, 1f);

        Run(0.6f);
        // At 5.1 seconds the turning half of the cycle is over. The player jumps to the opposite
        // side, and the heading must stay at 90 until 9.9 seconds; by 10.4 the next cycle has
        // begun and must have turned it.
        player.Transform.Position = ai.Transform.Position + new Vector3(-200, 0, 0);
        Run(4.8f);
        Assert.Equal(90f, ai.Transform.EulerAngles.Y, 1f);
        Run(0.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(90f, ai.Transform.EulerAngles.Y)) > 10f, "the new cycle did not turn toward the player");
    }

    [Fact]
    public void EnemyHelicopter_ChasingThePlayer_WeavesToOneSideForFiveSeconds_ThenToTheOther()
    {
        // From 900 there are 600 units to close before the chase becomes a fight, and the state is
        // checked at each sample to prove it has not. Sampling at 4.5 and 9.5 seconds, late in
        // each leg, gives the drift time to build up and reverse.
        var (ai, _) = Encounter(100f, 900f);
        var body = ai.GetComponent<Rigidbody>()!;
        Run(4.5f);
        Assert.Equal(AI_STATE.SEEK, ai.currentState);
        Assert.True(Vector3.Dot(body.Velocity, ai.Transform.Right) > 5f, $"no drift to the right: {body.Velocity}");
        Run(5f);
        Assert.Equal(AI_STATE.SEEK, ai.currentState);
        Assert.True(Vector3.Dot(body.Velocity, ai.Transform.Right) < -5f, $"no drift back to the left: {body.Velocity}");
    }

    [Fact]
    public void EnemyHelicopters_RunningIntoAHoveringPlayerAndEachOther_SlideOff_FireAgain_AndStayLevel()
    {
        FightTemplates.Wire();
        WeaponTemplates.Wire();
        Ground();
        var player = EngineObject.Instantiate(Vardo.Skyrend.Content.Prefabs.PlayerHelicopter(0), new Vector3(0, 100, 0), Quaternion.Identity);
        player.GetComponent<DamageManager>()!.HP = int.MaxValue / 2;
        // Hovering in place: nothing the enemies do moves it.
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        FightController(player.Transform);
        // Both enemies face the player along Z, the second 15 behind and 4 to the side of the
        // first, so they close in on it nearly in line and can also meet each other.
        var enemies = new[] { new Vector3(0, 100, -60), new Vector3(4, 100, -75) }
            .Select(at => EngineObject.Instantiate(Vardo.Skyrend.Content.Prefabs.EnemyHelicopter(), at, Quaternion.Identity).GetComponent<SimpleAI>()!)
            .ToArray();

        var dodging = new float[2];
        var longestDodge = new float[2];
        var shotsAfterDodge = new int[2];
        var lastShot = new GameObject?[2];
        var maxTilt = 0f;
        for (var i = 0; i < (int)(40f / Dt); i++)
        {
            Engine.Frame(Dt);
            for (var k = 0; k < 2; k++)
            {
                var ai = enemies[k];
                // Counts unbroken dodging time: a single frame in another state sets it back to
                // zero, while longestDodge keeps the longest stretch.
                dodging[k] = ai.currentState == AI_STATE.Dodag ? dodging[k] + Dt : 0f;
                longestDodge[k] = MathF.Max(longestDodge[k], dodging[k]);
                if (ai.lastShot != lastShot[k])
                {
                    lastShot[k] = ai.lastShot;
                    // longestDodge never shrinks, so new shots count from the first dodging frame
                    // onward.
                    shotsAfterDodge[k] += longestDodge[k] > 0f ? 1 : 0;
                }
                var e = ai.Transform.EulerAngles;
                // Euler angles may read as 350 for a tilt of 10 the other way; DeltaAngle turns
                // that into -10 and Abs into 10.
                maxTilt = MathF.Max(maxTilt, MathF.Max(MathF.Abs(Mathf.DeltaAngle(0f, e.Z)), MathF.Abs(Mathf.DeltaAngle(0f, e.X))));
            }
        }

        for (var k = 0; k < 2; k++)
        {
            Assert.True(longestDodge[k] > 0f, $"enemy {k} never came close");
            Assert.True(longestDodge[k] < 8f, $"enemy {k} dodged for {longestDodge[k]} s on end");
            Assert.True(shotsAfterDodge[k] > 0, $"enemy {k} never fired again after dodging");
        }
        Assert.True(maxTilt < 15f, $"tipped {maxTilt} degrees");
    }

    [Fact]
    public void EnemyHelicopter_SlidesAwayFromThePlayerAtCloseRange()
    {
        // The offset (10, 0, 5) is about 11.2 away, inside the dodging limit of 20, with the
        // player on the right, so moving away means a negative X velocity.
        var (ai, _) = Encounter(100f, 0f, new Vector3(10, 0, 5));
        Run(1f);
        Assert.Equal(AI_STATE.Dodag, ai.currentState);
        Assert.True(ai.GetComponent<Rigidbody>()!.Velocity.X < -0.5f, "did not slide left, away from the player");
    }

    [Fact]
    public void EnemyHelicopter_NearTheGround_ClimbsAway()
    {
        var (ai, _) = Encounter(5f, 2000f);
        Run(4f);
        Assert.True(ai.currentHight > 10f, $"still {ai.currentHight} above the ground");
    }

    [Fact]
    public void EnemyHelicopter_FarAboveTheBattle_DescendsNoseDownAtMostThirtyDegrees()
    {
        // Too high and too far to fight, so the helicopter must descend. Nose down is a positive X
        // angle; the lower bound proves that it really pitches, and the half degree above 30
        // allows for overshoot.
        var (ai, _) = Encounter(620f, 2000f);
        var maxPitch = 0f;
        for (var i = 0; i < 600; i++)
        {
            Engine.Frame(Dt);
            maxPitch = MathF.Max(maxPitch, Mathf.DeltaAngle(0f, ai.Transform.EulerAngles.X));
        }
        Assert.True(ai.Transform.Position.Y < 610f, $"still at {ai.Transform.Position.Y}");
        Assert.InRange(maxPitch, 20f, 30.5f);
    }

    /// <summary>
    /// The whole name decides: Gunbase begins with Gun yet reaches 600 instead of 400, so matching
    /// by prefix would have to try the longer name first.
    /// </summary>
    [Theory]
    [InlineData("TurrelRocket", 800f)]
    [InlineData("Gun", 400f)]
    [InlineData("Gunbase", 600f)]
    [InlineData("HeadPart", 500f)]
    [InlineData("Tower", 400f)]
    public void Turret_AcquiresWithinTheReachItsNameGives(string name, float reach)
    {
        FightController();
        var turret = new GameObject(name);
        var look = turret.AddComponent<AILook>();
        look.TargetTag = ["Player"];
        var player = Marker("Player", new Vector3(0, 0, reach + 1f));
        Engine.Run(2, Dt);
        Assert.Null(look.target);
        player.Transform.Position = new Vector3(0, 0, reach - 1f);
        // One frame is enough here, so the turret must look for a target again soon after a search
        // that found none.
        Engine.Run(1, Dt);
        Assert.Same(player, look.target);
    }
}
