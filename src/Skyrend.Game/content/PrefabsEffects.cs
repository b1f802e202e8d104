/*
 * Builds particle, trail and light templates in code, and tunes particle systems that a caller
 * passes in. A builder creates a root, hangs one child per visual layer on it through Child, and
 * fills in the emitter settings. Layers that fire once go through OneShot first, which stops
 * looping and continuous emission, and then get their bursts; the builder ends with SelfRemoving,
 * which puts one ParticleEffect on the root. Trails, weather, exhaust and wreck smoke skip both
 * helpers and emit at a rate. Scale changes sizes and many speeds but no lifetimes, so timing is
 * the same for a small or a large effect.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Effect templates: explosions, splashes, muzzle flashes, smoke, debris, exhaust, rocket trails, weather and the
/// ribbon burst. One-shot effects remove themselves when their last particle dies. Colours follow one palette:
/// white-yellow cores, orange fire, charcoal smoke, sea-white spray.
/// </summary>
public static class PrefabsEffects
{
    /// <summary>
    /// The palette is shared, so changing one entry recolours several effects at once. FireCore is
    /// the first colour over life for sparks, impacts, muzzle flashes, rocket glow, wreck flames
    /// and the explosion flash.
    /// </summary>
    static readonly Rgba FireCore = new(255, 244, 200);
    static readonly Rgba Fire = new(255, 150, 40);
    static readonly Rgba FireDeep = new(200, 60, 20);
    /// <summary>
    /// Dark smoke opens the explosion's column, which then turns to SmokeLight as it thins; the
    /// impact puff uses SmokeLight alone.
    /// </summary>
    static readonly Rgba Smoke = new(70, 66, 64);
    static readonly Rgba SmokeLight = new(150, 146, 140);

    /// <summary>The rocket and missile blast ("Explosion1"): flash, fire ball, sparks, debris and a rising smoke column, about 3 s.</summary>
    public static GameObject Explosion(string name = "Explosion1", float scale = 1f)
    {
        // The layers overlap in time: flash gone by 0.26 s, core by 0.4 s, fire and sparks by 1.1
        // s, debris by 2.2 s, while the smoke starts at 0.25 s and lasts to 2.95 s. Changing one
        // lifetime shifts how the layers hand over to each other.
        var root = GameObject.CreateTemplate(name);
        AddFlash(root, scale);
        // The fire ball is drawn like smoke (not added to the picture), so it stays orange against a bright sky
        // and burns down into the smoke that follows; a small additive core gives the first instant its glare.
        var fire = Child(root, "fire");
        var ps = fire.AddComponent<ParticleSystem>();
        // OneShot comes before the bursts because it clears the continuous rate; the burst below
        // is then the only source of particles.
        OneShot(ps, 1.2f);
        ps.bursts = [new ParticleBurst(0f, 16)];
        ps.shape = ParticleShape.Sphere;
        ps.radius = 2f * scale;
        // The fast start works against the strong drag set below, so the ball swells at once and
        // then hangs instead of flying apart.
        ps.startSpeed = new MinMax(4f * scale, 13f * scale);
        ps.startLifetime = new MinMax(0.6f, 1.1f);
        ps.startSize = new MinMax(3.5f * scale, 9f * scale);
        ps.startColor2 = new Rgba(255, 170, 130);
        ps.sizeOverLife = [0.45f, 1.15f, 1.5f];
        ps.colorOverLife = [new Rgba(255, 226, 150), new Rgba(255, 150, 50), new Rgba(190, 70, 30, 230), new Rgba(70, 56, 50, 0)];
        ps.drag = 3f;
        ps.sprite = ParticleSprite.Smoke;
        // A range that is symmetric about zero lets neighbouring sprites turn in opposite
        // directions, which hides that they share one image.
        ps.angularVelocity = new MinMax(-90f, 90f);
        ps.maxParticles = 24;

        var core = Child(root, "core").AddComponent<ParticleSystem>();
        OneShot(core, 0.6f);
        core.bursts = [new ParticleBurst(0f, 5)];
        core.shape = ParticleShape.Sphere;
        core.radius = 1.5f * scale;
        core.startSpeed = new MinMax(1f, 4f * scale);
        core.startLifetime = new MinMax(0.2f, 0.4f);
        core.startSize = new MinMax(6f * scale, 10f * scale);
        core.sizeOverLife = [0.6f, 1.2f];
        // Alpha starts at 150 and drops to 60 before zero because additive layers sum: five
        // overlapping sprites at full strength would burn out to white.
        core.colorOverLife = [new Rgba(255, 230, 170, 150), new Rgba(255, 140, 40, 60), new Rgba(200, 60, 20, 0)];
        core.sprite = ParticleSprite.Soft;
        core.blend = ParticleBlend.Additive;
        core.maxParticles = 6;

        var sparks = Child(root, "sparks").AddComponent<ParticleSystem>();
        OneShot(sparks, 1.5f);
        sparks.bursts = [new ParticleBurst(0f, 40)];
        sparks.shape = ParticleShape.Sphere;
        sparks.radius = 0.5f;
        sparks.startSpeed = new MinMax(20f * scale, 55f * scale);
        sparks.startLifetime = new MinMax(0.4f, 1.1f);
        sparks.startSize = new MinMax(0.35f * scale, 0.7f * scale);
        // Gravity and drag bend the sparks into falling arcs, and the stretched mode draws them as
        // streaks instead of dots.
        sparks.gravityModifier = 1f;
        sparks.drag = 1.2f;
        sparks.renderMode = ParticleRenderMode.Stretched;
        sparks.lengthScale = 0.06f;
        sparks.sprite = ParticleSprite.Spark;
        sparks.blend = ParticleBlend.Additive;
        sparks.colorOverLife = [FireCore, Fire, FireDeep.WithAlpha(0)];
        sparks.maxParticles = 48;

        // The child is named "debris" and the next one "smoke"; both helpers apply the scale
        // themselves, so pass it unmultiplied.
        AddDebris(root, 22, scale, new Rgba(70, 64, 58));
        AddSmokeColumn(root, scale, 3f);
        // The blast lights up what is around it and fades within half a second.
        AddFlashLight(root, new Rgba(255, 170, 80), 3f, 45f * scale, 6f);
        return SelfRemoving(root);
    }

    /// <summary>A point light on a child of <paramref name="root"/> that dims by <paramref name="fadePerSecond"/>.</summary>
    static void AddFlashLight(GameObject root, Rgba color, float intensity, float range, float fadePerSecond)
    {
        // The light sits on its own child, so dimming it does not touch the particle layers.
        var light = Child(root, "light").AddComponent<Light>();
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        // Time to dark is intensity divided by this rate: the explosion's 3 / 6 gives 0.5 s and
        // the muzzle flash's 1.6 / 16 gives 0.1 s. Raise both together to get a brighter light of
        // the same length.
        light.GameObject.AddComponent<FlashLight>().LightMult = fadePerSecond;
    }

    /// <summary>A small impact burst for bullets and shells: a flash, a few sparks and a puff.</summary>
    public static GameObject Impact(string name = "impact", float scale = 1f)
    {
        var root = GameObject.CreateTemplate(name);
        // The sparks sit on the root itself and only the puff needs a child, which keeps this
        // frequently used effect to two objects.
        var ps = root.AddComponent<ParticleSystem>();
        OneShot(ps, 0.6f);
        ps.bursts = [new ParticleBurst(0f, 10)];
        ps.shape = ParticleShape.Hemisphere;
        ps.radius = 0.3f;
        ps.startSpeed = new MinMax(6f * scale, 20f * scale);
        ps.startLifetime = new MinMax(0.2f, 0.45f);
        ps.startSize = new MinMax(0.25f * scale, 0.5f * scale);
        ps.gravityModifier = 1.2f;
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.sprite = ParticleSprite.Spark;
        ps.blend = ParticleBlend.Additive;
        ps.colorOverLife = [FireCore, Fire.WithAlpha(0)];
        ps.maxParticles = 12;
        var puff = Child(root, "puff").AddComponent<ParticleSystem>();
        // The puff lives up to 0.9 s against 0.45 s for the sparks, so it decides how long the
        // whole impact stays in the scene.
        OneShot(puff, 1f);
        puff.bursts = [new ParticleBurst(0f, 3)];
        puff.shape = ParticleShape.Sphere;
        puff.radius = 0.4f;
        puff.startSpeed = new MinMax(0.5f, 2f);
        puff.startLifetime = new MinMax(0.5f, 0.9f);
        puff.startSize = new MinMax(1.2f * scale, 2f * scale);
        puff.sizeOverLife = [0.6f, 1.6f];
        puff.colorOverLife = [SmokeLight.WithAlpha(160), SmokeLight.WithAlpha(0)];
        puff.sprite = ParticleSprite.Smoke;
        puff.maxParticles = 4;
        return SelfRemoving(root);
    }

    /// <summary>The sea splash ("waterHit"): a white column, spray and a foam ring, about 2 s.</summary>
    public static GameObject Splash(string name = "waterHit", float scale = 1f)
    {
        var root = GameObject.CreateTemplate(name);
        var column = Child(root, "column").AddComponent<ParticleSystem>();
        OneShot(column, 2f);
        column.bursts = [new ParticleBurst(0f, 30)];
        column.shape = ParticleShape.Cone;
        column.angle = 14f;
        column.radius = 1.2f * scale;
        column.startSpeed = new MinMax(10f * scale, 24f * scale);
        column.startLifetime = new MinMax(0.9f, 1.6f);
        column.startSize = new MinMax(2.2f * scale, 4f * scale);
        column.sizeOverLife = [0.6f, 1.4f, 1.8f];
        // Gravity pulls the column back down within its life while the sprites keep growing, so it
        // collapses into mist. Gravity is not scaled, so a larger splash rises proportionally
        // higher.
        column.gravityModifier = 1.4f;
        column.drag = 0.6f;
        column.colorOverLife = [new Rgba(255, 255, 255, 230), new Rgba(226, 238, 244, 180), new Rgba(210, 226, 236, 0)];
        column.sprite = ParticleSprite.Smoke;
        column.maxParticles = 36;
        // Cones shoot along the emitter's +z: these point up.
        column.Transform.LocalRotation = Quat.Euler(-90, 0, 0);

        var spray = Child(root, "spray").AddComponent<ParticleSystem>();
        // Same upward turn as the column; without it the wider 40 degree cone would spray sideways
        // along +z.
        spray.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        OneShot(spray, 2f);
        spray.bursts = [new ParticleBurst(0f, 24)];
        spray.shape = ParticleShape.Cone;
        spray.angle = 40f;
        spray.startSpeed = new MinMax(8f * scale, 20f * scale);
        spray.startLifetime = new MinMax(0.6f, 1.3f);
        spray.startSize = new MinMax(0.3f * scale, 0.6f * scale);
        spray.gravityModifier = 1.5f;
        spray.renderMode = ParticleRenderMode.Debris;
        spray.startColor = new Rgba(235, 245, 250);
        // The cap equals the burst of 24, so raising the burst means raising this too, or the
        // surplus drops have no room.
        spray.maxParticles = 24;

        var ring = Child(root, "foam").AddComponent<ParticleSystem>();
        // The foam lives up to 2.2 s, longer than the column (1.6 s) and the spray (1.3 s), so it
        // is what keeps the root alive to the end.
        OneShot(ring, 2.5f);
        ring.bursts = [new ParticleBurst(0f, 18)];
        ring.shape = ParticleShape.Ring;
        ring.radius = 1.5f * scale;
        ring.startSpeed = new MinMax(3f * scale, 5f * scale);
        ring.startLifetime = new MinMax(1.4f, 2.2f);
        ring.startSize = new MinMax(2.5f * scale, 3.5f * scale);
        ring.sizeOverLife = [0.8f, 2f];
        ring.drag = 1.5f;
        ring.colorOverLife = [new Rgba(255, 255, 255, 200), new Rgba(255, 255, 255, 0)];
        ring.sprite = ParticleSprite.Smoke;
        ring.maxParticles = 20;
        return SelfRemoving(root);
    }

    /// <summary>A gun's muzzle flash: a brief star and a flicker of fire along the barrel (+z), parented to the muzzle.</summary>
    public static GameObject MuzzleFlash(string name = "Muzzle", float scale = 1f)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        // The particles last at most 0.1 s, the same time the light below takes to fade, so flash
        // and glow end together.
        OneShot(ps, 0.15f);
        // Big enough to read from the chase seat some 25 m behind the gun.
        ps.bursts = [new ParticleBurst(0f, 4)];
        ps.shape = ParticleShape.Cone;
        ps.angle = 8f;
        ps.radius = 0.05f;
        ps.startSpeed = new MinMax(2f, 8f);
        ps.startLifetime = new MinMax(0.06f, 0.1f);
        ps.startSize = new MinMax(1.5f * scale, 2.4f * scale);
        ps.sizeOverLife = [1f, 0.4f];
        ps.colorOverLife = [FireCore, Fire.WithAlpha(0)];
        ps.sprite = ParticleSprite.Flare;
        ps.blend = ParticleBlend.Additive;
        // Local space keeps the flash attached to the barrel; in world space a fast aircraft would
        // leave it behind even in 0.1 s.
        ps.simulationSpace = ParticleSpace.Local;
        ps.fog = false;
        ps.maxParticles = 5;
        // A brief glow on the airframe and whatever is close in front of the barrel.
        AddFlashLight(root, new Rgba(255, 200, 110), 1.6f, 9f * scale, 16f);
        return SelfRemoving(root);
    }

    /// <summary>Spent cases thrown out by the gun.</summary>
    public static GameObject ShellCase(string name = "shell")
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        OneShot(ps, 1.5f);
        // One template instance is one case, so the caller spawns it once per case to be shown. It
        // leaves along the object's +z within a 20 degree cone, so the caller's rotation sets the
        // side it is thrown to.
        ps.bursts = [new ParticleBurst(0f, 1)];
        ps.shape = ParticleShape.Cone;
        ps.angle = 20f;
        ps.startSpeed = new MinMax(3f, 5f);
        ps.startLifetime = 1.2f;
        ps.startSize = 0.12f;
        ps.angularVelocity = new MinMax(300f, 900f);
        ps.gravityModifier = 1f;
        ps.renderMode = ParticleRenderMode.Debris;
        ps.startColor = new Rgba(210, 170, 80);
        ps.maxParticles = 2;
        return SelfRemoving(root);
    }

    /// <summary>The exhaust of a rocket or missile ("template_weiyan"): a smoke ribbon and a bright nozzle glow.</summary>
    public static GameObject RocketTrail(string name = "weiyan")
    {
        var root = GameObject.CreateTemplate(name);
        var trail = root.AddComponent<TrailRenderer>();
        // A trail point lasts 2.2 s, so the ribbon's length follows speed: at 100 units per second
        // it is about 220 units long. It widens from 0.6 to 4.5 with age while its alpha falls to
        // zero.
        trail.time = 2.2f;
        trail.startWidth = 0.6f;
        trail.endWidth = 4.5f;
        trail.minVertexDistance = 1.5f;
        trail.startColor = new Rgba(240, 236, 230, 210);
        trail.endColor = new Rgba(160, 160, 160, 0);
        var glow = Child(root, "glow").AddComponent<ParticleSystem>();
        // At most 40 × 0.1 = 4 glow sprites are alive at once, well within the cap of 10, and they
        // overlap enough to look like a steady flame.
        glow.rateOverTime = 40f;
        glow.startLifetime = new MinMax(0.05f, 0.1f);
        glow.startSpeed = 0f;
        glow.shape = ParticleShape.Point;
        glow.startSize = new MinMax(1.4f, 2.2f);
        glow.colorOverLife = [FireCore, Fire.WithAlpha(0)];
        glow.sprite = ParticleSprite.Soft;
        glow.blend = ParticleBlend.Additive;
        // The glow moves with the nozzle, while the ribbon on the root stays behind along the
        // flight path.
        glow.simulationSpace = ParticleSpace.Local;
        glow.maxParticles = 10;
        // No SelfRemoving here: the trail has no end of its own, so whoever instantiates it
        // decides when it goes.
        return root;
    }

    /// <summary>Hot gas from a helicopter's engine exhaust (shimmering grey wisps), for <c>ExhaustController</c>.</summary>
    public static void ConfigureExhaust(ParticleSystem ps)
    {
        // The system belongs to the caller and is only tuned here; looping and play state are left
        // as they were. The rate gives at most 22 × 0.9, about 20 live wisps, under the cap of 30.
        ps.rateOverTime = 22f;
        ps.startLifetime = new MinMax(0.5f, 0.9f);
        ps.startSpeed = new MinMax(3f, 5f);
        ps.shape = ParticleShape.Cone;
        ps.angle = 10f;
        ps.radius = 0.15f;
        ps.startSize = new MinMax(0.5f, 0.8f);
        ps.sizeOverLife = [0.6f, 2.2f];
        ps.colorOverLife = [new Rgba(120, 116, 110, 90), new Rgba(150, 150, 150, 0)];
        ps.sprite = ParticleSprite.Smoke;
        ps.inheritVelocity = 0.2f;
        ps.maxParticles = 30;
    }

    /// <summary>Rain ("rain"): streaks falling through a box above the helicopter, following it.</summary>
    public static GameObject Rain(string name = "rain")
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        // Rate and cap belong together: 1400 × 1.5 s is at most 2100 live streaks, just under
        // 2200. Raising the rate or the lifetime alone would hit the cap and leave gaps in the
        // rain.
        ps.rateOverTime = 1400f;
        ps.maxParticles = 2200;
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector3(140f, 4f, 140f);
        ps.startSpeed = new MinMax(38f, 46f);
        // Speed times lifetime sets the depth of the rain: from about 38 × 1.3 = 49 to 46 × 1.5 =
        // 69 units below the box.
        ps.startLifetime = new MinMax(1.3f, 1.5f);
        ps.startSize = new MinMax(0.06f, 0.1f);
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 0.05f;
        ps.sprite = ParticleSprite.Spark;
        ps.startColor = new Rgba(200, 214, 230, 120);
        // Alpha is zero at both ends, so streaks neither pop in at the box nor cut off in mid-air.
        ps.colorOverLife = [new Rgba(255, 255, 255, 0), Rgba.White, Rgba.White, new Rgba(255, 255, 255, 0)];
        ps.acceleration = new Vector3(-3f, 0f, 1f);
        ps.nearFade = 6f;
        ps.worldSpaceDirection = true;
        return root;
    }

    /// <summary>Snow: <paramref name="heavy"/> is a dense blizzard, otherwise a light fall.</summary>
    public static GameObject Snow(string name, bool heavy)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        // The heavy rate also falls on a smaller box: 620 over 100 × 100 against 280 over 130 ×
        // 130, nearly four times as many flakes per unit of area.
        ps.rateOverTime = heavy ? 620f : 280f;
        // The caps sit just above the live count at the middle lifetime: 620 × 5.5 = 3410 for
        // heavy and 280 × 7 = 1960 for light. Change rate, lifetime and cap as a set.
        ps.maxParticles = heavy ? 3600 : 2000;
        ps.nearFade = 4f;
        ps.worldSpaceDirection = true;
        ps.shape = ParticleShape.Box;
        ps.boxSize = heavy ? new Vector3(100f, 6f, 100f) : new Vector3(130f, 6f, 130f);
        ps.startSpeed = heavy ? new MinMax(5f, 8f) : new MinMax(2.5f, 4f);
        ps.startLifetime = heavy ? new MinMax(5f, 6f) : new MinMax(6f, 8f);
        ps.startSize = heavy ? new MinMax(0.22f, 0.4f) : new MinMax(0.18f, 0.32f);
        ps.sprite = ParticleSprite.Soft;
        ps.startColor = new Rgba(255, 255, 255, 230);
        ps.colorOverLife = [new Rgba(255, 255, 255, 0), Rgba.White, Rgba.White, new Rgba(255, 255, 255, 0)];
        // Sideways pull builds up over the long lifetimes: without drag, 4 units/s² over 6 s
        // drifts a heavy flake about 72 units, while a light one moves about 19 in 8 s.
        ps.acceleration = heavy ? new Vector3(4f, 0f, 2f) : new Vector3(0.6f, 0f, 0.3f);
        return root;
    }

    /// <summary>The result page's ribbon burst ("caidai"): paper strips shot up over the UI, drifting down (screen pixels).</summary>
    public static void ConfigureRibbonBurst(ParticleSystem ps, int screenOrder = 900)
    {
        ps.screenSpace = true;
        ps.screenOrder = screenOrder;
        // Keeps the burst moving when the game's time scale is slowed or set to zero behind the
        // result page.
        ps.useUnscaledTime = true;
        // The duration has to reach past the second burst at 0.25 s. Call this before setting the
        // bursts, as elsewhere.
        OneShot(ps, 3f);
        ps.stopAction = ParticleStopAction.None;
        // Two bursts make 90 + 60 = 150 strips, so the cap below must stay at 150 or more. Strips
        // of the second burst can live until 3.25 s.
        ps.bursts = [new ParticleBurst(0f, 90), new ParticleBurst(0.25f, 60)];
        ps.shape = ParticleShape.Cone;
        ps.angle = 35f;
        ps.radius = 40f;
        ps.startSpeed = new MinMax(500f, 1100f);
        ps.startLifetime = new MinMax(2f, 3f);
        ps.startSize = new MinMax(14f, 24f);
        ps.angularVelocity = new MinMax(-540f, 540f);
        // Positive y is down on the screen, so this acts as gravity in pixels, slowing the upward
        // shot and then pulling the strips down.
        ps.acceleration = new Vector3(0f, 900f, 0f);
        ps.drag = 1.6f;
        ps.renderMode = ParticleRenderMode.Confetti;
        ps.sprite = ParticleSprite.Square;
        ps.randomColors = [new(255, 176, 0), new(0, 180, 255), new(76, 217, 100), new(255, 59, 48), new(200, 208, 216), new(255, 120, 200)];
        ps.colorOverLife = [Rgba.White, Rgba.White, new Rgba(255, 255, 255, 0)];
        ps.maxParticles = 160;
        // The cone points along the emitter's +z; in screen space upward is −y.
        ps.Transform.LocalRotation = Quat.Euler(90, 0, 0);
    }

    /// <summary>Black smoke pouring from a wreck for its whole life.</summary>
    public static void AddWreckSmoke(GameObject root, float scale = 1f)
    {
        // Both layers are added to a root the caller already owns. They get no ParticleEffect, so
        // they last as long as that root does.
        var ps = Child(root, "smoke").AddComponent<ParticleSystem>();
        // The rate grows with scale but the cap does not: at scale 1 up to 6 × 6 = 36 puffs are
        // alive, and the cap of 48 is reached from a scale of about 1.33.
        ps.rateOverTime = 6f * scale;
        ps.startLifetime = new MinMax(4f, 6f);
        ps.startSpeed = new MinMax(4f, 7f);
        ps.shape = ParticleShape.Cone;
        ps.angle = 10f;
        ps.radius = 1.5f * scale;
        ps.startSize = new MinMax(4f * scale, 7f * scale);
        ps.sizeOverLife = [0.5f, 1.6f, 2.6f];
        // The smoke starts transparent, so puffs fade in above the flames instead of appearing as
        // hard dark discs at the source.
        ps.colorOverLife = [new Rgba(40, 36, 34, 0), new Rgba(36, 34, 32, 200), new Rgba(80, 78, 76, 110), new Rgba(120, 120, 120, 0)];
        ps.acceleration = new Vector3(1.2f, 0.8f, 0.5f);
        ps.sprite = ParticleSprite.Smoke;
        ps.angularVelocity = new MinMax(-20f, 20f);
        ps.maxParticles = 48;
        ps.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        var fire = Child(root, "flames").AddComponent<ParticleSystem>();
        fire.rateOverTime = 14f * scale;
        fire.startLifetime = new MinMax(0.4f, 0.8f);
        fire.startSpeed = new MinMax(2f, 5f);
        fire.shape = ParticleShape.Cone;
        fire.angle = 15f;
        fire.radius = 1.2f * scale;
        fire.startSize = new MinMax(1.5f * scale, 3f * scale);
        // Flames shrink as they age while the smoke grows, so the fire tapers to tips inside the
        // widening plume.
        fire.sizeOverLife = [1f, 0.3f];
        fire.colorOverLife = [FireCore, Fire, FireDeep.WithAlpha(0)];
        fire.sprite = ParticleSprite.Smoke;
        fire.blend = ParticleBlend.Additive;
        fire.maxParticles = 16;
        fire.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
    }

    /// <summary>
    /// Adds the first glare of a blast: two large flares with no speed from a single point, so they
    /// stay stacked at the centre and only swell and fade, within 0.26 s.
    /// </summary>
    static void AddFlash(GameObject root, float scale)
    {
        var flash = Child(root, "flash").AddComponent<ParticleSystem>();
        OneShot(flash, 0.4f);
        flash.bursts = [new ParticleBurst(0f, 2)];
        flash.shape = ParticleShape.Point;
        flash.startSpeed = 0f;
        flash.startLifetime = new MinMax(0.18f, 0.26f);
        flash.startSize = new MinMax(20f * scale, 26f * scale);
        flash.sizeOverLife = [0.6f, 1.1f];
        flash.colorOverLife = [FireCore.WithAlpha(170), Fire.WithAlpha(0)];
        flash.sprite = ParticleSprite.Flare;
        flash.blend = ParticleBlend.Additive;
        // Fog is off so that the flash keeps its full brightness at a distance.
        flash.fog = false;
        flash.maxParticles = 2;
    }

    /// <summary>
    /// Throws solid chunks upward and outward. The count is used as both burst size and particle
    /// cap, so the two cannot drift apart.
    /// </summary>
    static void AddDebris(GameObject root, int count, float scale, Rgba color)
    {
        var ps = Child(root, "debris").AddComponent<ParticleSystem>();
        OneShot(ps, 3f);
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.shape = ParticleShape.Hemisphere;
        ps.radius = 1f;
        ps.startSpeed = new MinMax(14f * scale, 34f * scale);
        ps.startLifetime = new MinMax(1.2f, 2.2f);
        ps.startSize = new MinMax(0.15f * scale, 0.5f * scale);
        ps.angularVelocity = new MinMax(-400f, 400f);
        ps.gravityModifier = 1.6f;
        ps.drag = 0.2f;
        ps.renderMode = ParticleRenderMode.Debris;
        ps.startColor = color;
        // The second colour is derived from the first, so one argument sets the tint of all the
        // chunks.
        ps.startColor2 = color.Scale(1.6f);
        ps.maxParticles = count;
    }

    /// <summary>
    /// Adds smoke that rises after the fire ball. The seconds argument sets both the duration and
    /// the longest lifetime, and must be above 1.9 to keep the lifetime range in order.
    /// </summary>
    static void AddSmokeColumn(GameObject root, float scale, float seconds)
    {
        var ps = Child(root, "smoke").AddComponent<ParticleSystem>();
        OneShot(ps, seconds);
        // The delay of 0.25 s lets the flash and the young fire ball show before the smoke covers
        // them.
        ps.bursts = [new ParticleBurst(0.25f, 14)];
        ps.shape = ParticleShape.Sphere;
        ps.radius = 3f * scale;
        ps.startSpeed = new MinMax(2f * scale, 6f * scale);
        // The margin of 0.3 s covers the delayed burst: for 3 s, particles live up to 2.7 s and
        // the last is gone at 0.25 + 2.7 = 2.95 s.
        ps.startLifetime = new MinMax(1.6f, seconds - 0.3f);
        ps.startSize = new MinMax(6f * scale, 10f * scale);
        ps.sizeOverLife = [0.7f, 1.5f, 2.1f];
        ps.colorOverLife = [Smoke.WithAlpha(0), Smoke.WithAlpha(210), SmokeLight.WithAlpha(110), SmokeLight.WithAlpha(0)];
        // The upward pull of 4 makes the cloud climb, and the small x and z parts lean it as if in
        // a light wind.
        ps.acceleration = new Vector3(0.6f, 4f, 0.3f);
        ps.drag = 0.9f;
        ps.sprite = ParticleSprite.Smoke;
        ps.angularVelocity = new MinMax(-30f, 30f);
        ps.maxParticles = 16;
    }

    /// <summary>
    /// Sets up a system to emit only through bursts, which the caller adds afterwards. For the
    /// self-removing effects, the duration passed in is longer than the burst time plus the longest
    /// particle life.
    /// </summary>
    static void OneShot(ParticleSystem ps, float duration)
    {
        ps.looping = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
        // A layer takes no action of its own when it stops; removal is left to the ParticleEffect
        // on the root, so a short layer cannot take longer ones with it.
        ps.stopAction = ParticleStopAction.None;
    }

    /// <summary>Makes a template remove itself once all its particle systems are done.</summary>
    static GameObject SelfRemoving(GameObject root)
    {
        // The check keeps it to one ParticleEffect per root if a template passes through here
        // twice. Builders call it last, once all layers are attached.
        if (root.GetComponent<ParticleEffect>() == null)
        {
            root.AddComponent<ParticleEffect>();
        }
        return root;
    }

    /// <summary>
    /// Creates the child as a template too, like its root, so that the layers are part of the
    /// prefab and not objects in the running scene.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        // Passing false keeps the child's local pose, so it sits at the parent's origin and
        // follows wherever the effect is placed.
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
