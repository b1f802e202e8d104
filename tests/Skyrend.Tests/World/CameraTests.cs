/*
 * Builds small scenes in code and steps the engine by hand to check the chase camera, the camera
 * that rides a falling wreck, a helicopter's exhaust and the choice of sky. Engine state is
 * static, so the constructor and Dispose both reset it, and xUnit makes a new instance for each
 * test case. ChaseRig and Wreck set up the shared scenes and hand back the transforms that the
 * tests read. Game time moves only when a test calls Frame, Run or RunUntil, so a component acts
 * on a change no sooner than the next of these calls.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.World;

/// <summary>
/// Counts the contacts that begin on its own object, so a test can poll for the first touch instead
/// of guessing its time.
/// </summary>
public sealed class ContactCount : Component, ICollisionHandler
{
    public int count;

    public void OnCollisionEnter(Collision collision) => count++;
}

public sealed class CameraTests : IDisposable
{
    public CameraTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The seat is a child of the helicopter, 4 up and 16 behind, so it turns and moves with it.
    /// The camera's follow component is added last, when the controller, the player and the seat
    /// already exist.
    /// </summary>
    static (Transform Cam, Transform Heli, Transform Seat) ChaseRig(Vector3 camAt, Quaternion camRot)
    {
        var heli = new GameObject("heli") { Tag = "Player" };
        heli.Transform.Position = new Vector3(10, 60, 20);
        // A turned helicopter puts the seat off the world axes, so a camera that ignored the
        // heading would miss it.
        heli.Transform.Rotation = Quat.Euler(0, 70, 0);
        var seat = new GameObject("camerafollowPos");
        seat.Transform.SetParent(heli.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0, 4, -16);
        var control = new GameObject("GameController") { Tag = "GameControll" };
        control.AddComponent<FakeFight>().player = heli.Transform;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = camAt;
        cam.Transform.Rotation = camRot;
        cam.AddComponent<CameraFollow>();
        return (cam.Transform, heli.Transform, seat.Transform);
    }

    [Fact]
    public void ChaseCamera_ClosesAFifthOfTheGapEachStep_WithoutOvershoot()
    {
        var (cam, heli, seat) = ChaseRig(new Vector3(-200, 150, 300), Quat.Euler(30, -120, 0));
        // A frame of zero length lets the camera take its seat without any time passing; the test
        // can then knock it away from a known state.
        Engine.Frame(0f);
        // It starts in the seat; knocked far away, it comes back.
        cam.Position = new Vector3(-200, 150, 300);
        cam.Rotation = Quat.Euler(30, -120, 0);
        var start = seat.Position - cam.Position;
        var lastGap = start.Length();
        var lastAngle = Quat.Angle(cam.Rotation, heli.Rotation);
        var steps = 0;
        for (var i = 0; i < 150; i++)
        {
            Engine.Frame(0.02f);
            steps++;
            var gap = seat.Position - cam.Position;
            var angle = Quat.Angle(cam.Rotation, heli.Rotation);
            if (i == 0)
            {
                // One step must leave four fifths of the gap: here it starts near 356 units and
                // drops to about 285. At that rate it falls below 0.01 after some 47 steps, well
                // within the 150.
                Assert.Equal(lastGap * 0.8f, gap.Length(), 2);
            }
            Assert.True(gap.Length() <= lastGap + 1e-4f, $"step {i}: gap grew");
            // The product with the starting gap turns negative once the camera is beyond the seat,
            // so this catches an overshoot that the length alone would hide. The small margins
            // allow for rounding.
            Assert.True(Vector3.Dot(gap, start) >= -1e-4f, $"step {i}: camera passed the seat");
            Assert.True(angle <= lastAngle + 1e-3f, $"step {i}: turned away");
            lastGap = gap.Length();
            lastAngle = angle;
        }
        Assert.True(lastGap < 0.01f, $"gap left {lastGap}");
        Assert.True(lastAngle < 0.1f, $"angle left {lastAngle}");
    }

    [Fact]
    public void ChaseCamera_StartsInTheSeat_SoTheFirstFramesDoNotSwingIn()
    {
        var (cam, heli, seat) = ChaseRig(new Vector3(-200, 150, 300), Quat.Euler(30, -120, 0));
        // The camera was placed hundreds of units away, so only a jump to the seat, not a smoothed
        // step, can pass after a single frame of no length.
        Engine.Frame(0f);
        Assert.True(Vector3.Distance(seat.Position, cam.Position) < 1e-3f);
        Assert.True(Quat.Angle(cam.Rotation, heli.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChaseCamera_LevelHorizon_FollowsHeadingAndDiveButNotTheRoll(bool level)
    {
        var (cam, heli, _) = ChaseRig(new Vector3(0, 100, 0), Quaternion.Identity);
        cam.GetComponent<CameraFollow>()!.levelHorizon = level;
        // Pitch 15, heading 70 and roll 35 together: the nose dips and the body banks, so the two
        // settings give different horizons.
        heli.Rotation = Quat.Euler(15, 70, 35);
        Engine.Run(200, 0.02f);
        // The camera's right side stays level only with the setting; its view follows the nose either way.
        Assert.Equal(level, MathF.Abs(cam.Right.Y) < 0.01f);
        // A product above 0.999 keeps the two directions within about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, heli.Forward) > 0.999f);
    }

    [Fact]
    public void ChaseCamera_StopsWhenTheHelicopterIsGone()
    {
        var (cam, heli, _) = ChaseRig(new Vector3(0, 100, 0), Quaternion.Identity);
        Engine.Run(5, 0.02f);
        EngineObject.Destroy(heli.GameObject);
        // One frame passes after the destruction before the position is noted; the next 20 must
        // leave it exactly the same.
        Engine.Run(1, 0.02f);
        var at = cam.Position;
        Engine.Run(20, 0.02f);
        Assert.Equal(at, cam.Position);
    }

    [Fact]
    public void ChaseCamera_FindsAHelicopterBuiltAfterItsFirstFrame()
    {
        var control = new GameObject("GameController") { Tag = "GameControll" };
        var fight = control.AddComponent<FakeFight>();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<CameraFollow>();
        // The follower runs three frames while the controller has no player, so it must cope with
        // that and look again later.
        Engine.Run(3, 0.02f);
        var heli = new GameObject("heli");
        // The seat keeps a zero offset, so the distance to the helicopter is also the distance to
        // the seat.
        new GameObject("camerafollowPos").Transform.SetParent(heli.Transform, false);
        heli.Transform.Position = new Vector3(0, 0, 50);
        fight.player = heli.Transform;
        Engine.Run(100, 0.02f);
        Assert.True(Vector3.Distance(cam.Transform.Position, heli.Transform.Position) < 0.1f);
    }

    /// <summary>
    /// The sea slab is 40 thick and centred at -20, which puts its surface at y = 0. The follow
    /// component sits on the wreck's root, while the body that falls is the child "Model"; tests
    /// must therefore read the model's position, not the root's.
    /// </summary>
    static (GameObject Wreck, Transform Model, Transform Cam) Wreck(float height)
    {
        var sea = new GameObject("sea") { Tag = "Ocean" };
        var slab = sea.AddComponent<BoxCollider>();
        slab.Size = new Vector3(2000, 40, 2000);
        slab.Center = new Vector3(0, -20, 0);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var wreck = EngineObject.Instantiate(Prefabs.PlayerWreck("H34"), new Vector3(0, height, 0), Quat.Euler(0, 30, 0));
        wreck.AddComponent<DeadCameraFollow>();
        return (wreck, wreck.Transform.Find("Model")!, cam.Transform);
    }

    [Fact]
    public void WreckCamera_RidesTheFall_ThenEndsFiftyUnitsAboveSevenSecondsAfterLanding()
    {
        var (wreck, model, cam) = Wreck(60f);
        Engine.Run(2, 0.02f);
        var seat = model.Find("cameraPos")!;
        Assert.Same(seat, cam.Parent);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
        var follow = wreck.GetComponent<DeadCameraFollow>()!;
        // A free fall from 60 units under 9.81 takes about 3.5 s, so the 10 s limit is reached
        // only when landing is never noticed.
        Assert.True(Engine.RunUntil(() => follow.Landed, 10f, 0.02f), "the wreck never landed");
        Assert.Null(cam.Parent);
        // On landing the camera leaves its parent and starts 10 units above the model, the low end
        // of its climb to 50.
        Assert.Equal(10f, cam.Position.Y - model.Position.Y, 1);
        var landedAt = model.Position;
        Engine.Run(10, 0.02f);
        Assert.True(Quat.Angle(model.Rotation, Quat.Euler(0, 0, 90)) < 0.5f, "wreck not on its side");
        Assert.True(Vector3.Distance(landedAt, model.Position) < 0.5f, "wreck drifted after landing");
        // The 10 steps above are 0.2 s; with these 6.9 s the check comes about 7.1 s after
        // landing, just past the end of the climb.
        Engine.Run((int)(6.9f / 0.02f), 0.02f);
        Assert.True(Vector3.Distance(cam.Position, model.Position + new Vector3(0, 50, 0)) < 0.05f,
            $"camera at {cam.Position}, wreck at {model.Position}");
    }

    [Fact]
    public void WreckCamera_StaysOnBoardAfterTouchingAnEnemyUnit_AndLandsOnTheSeaLater()
    {
        var (wreck, model, cam) = Wreck(80f);
        var unit = new GameObject("tank") { Tag = "Enemy" };
        // The unit's top is at y = 42, in the path of a wreck dropped from 80, so it is touched
        // well before the sea.
        unit.AddComponent<BoxCollider>().Size = new Vector3(30, 4, 30);
        unit.Transform.Position = new Vector3(0, 40, 0);
        var hits = unit.AddComponent<ContactCount>();
        var follow = wreck.GetComponent<DeadCameraFollow>()!;
        Assert.True(Engine.RunUntil(() => hits.count > 0, 6f, 0.02f), "the wreck never touched the unit");
        // One more second passes after the touch, so a landing set off late by the unit would show
        // too. The camera must still have a parent and the body its gravity.
        Engine.Run(50, 0.02f);
        Assert.False(follow.Landed);
        Assert.NotNull(cam.Parent);
        Assert.True(model.GameObject.GetComponent<Rigidbody>()!.UseGravity);
        // With its support gone the wreck falls on, and only the sea may now count as the landing.
        EngineObject.Destroy(unit);
        Assert.True(Engine.RunUntil(() => follow.Landed, 6f, 0.02f), "the wreck never reached the sea");
        Assert.True(model.Position.Y < 10f);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0f, false)]
    public void Exhaust_AnyEngineValueShowsIt_ExactlyZeroHidesIt(float value, bool shown)
    {
        var heli = EngineObject.Instantiate(Prefabs.PlayerHelicopter(0));
        var exhaust = heli.GetComponent<ExhaustController>()!;
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(exhaust.Exhaust);
        // Sets the opposite state first: a value of 0 is preceded by 1, any other by 0. The second
        // call must then really switch the objects, not just find them as wanted.
        exhaust.VisualizeExhaustAir(value == 0f ? 1f : 0f);
        exhaust.VisualizeExhaustAir(value);
        Assert.All(exhaust.Exhaust, e => Assert.Equal(shown, e!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Exhaust_WithAMissingPoint_StillShowsAndHidesTheOthers()
    {
        var heli = EngineObject.Instantiate(Prefabs.PlayerHelicopter(0));
        var exhaust = heli.GetComponent<ExhaustController>()!;
        var real = exhaust.Exhaust[0]!;
        // The gap comes first, so a loop that stopped or threw at it would never reach the real
        // point.
        exhaust.Exhaust = [null, real];
        exhaust.VisualizeExhaustAir(0f);
        Assert.False(real.GameObject.ActiveSelf);
        exhaust.VisualizeExhaustAir(0.4f);
        Assert.True(real.GameObject.ActiveSelf);
    }

    [Fact]
    public void SkyManager_PicksATenthOfItsDraw_AndLightsTheSceneWithIt()
    {
        var skies = PrefabsSkies.CreateAll();
        Assert.Equal(13, skies.Length);
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            // Each seed needs a clean engine and render settings, or the previous sky could
            // satisfy the checks below.
            Engine.Reset();
            RenderSettings.Reset();
            GameRandom.Seed(seed);
            var sky = new GameObject("sky").AddComponent<SkyboxManager>();
            sky.skyboxs = skies;
            Engine.Frame(0.02f);
            Assert.InRange(sky.materialIndex, 0, 129);
            // The draw runs from 0 to 129 and whole division by ten gives the sky: 37 picks sky 3,
            // 129 picks sky 12, the last of 13.
            Assert.Same(skies[sky.materialIndex / 10], sky.currentMaterial);
            Assert.Same(sky.currentMaterial, RenderSettings.Skybox);
            Assert.Equal(sky.currentMaterial!.FogColor, RenderSettings.FogColor);
            seen.Add(sky.materialIndex / 10);
        }
        // The seeds are fixed, so this is no gamble: the same 200 draws come each run and must
        // reach every sky.
        Assert.Equal(13, seen.Count);
        // Dispose resets just the engine, so the last sky is cleared from the static render
        // settings here.
        RenderSettings.Reset();
    }
}
