/*
 * Builds the enemy helicopter and the ground units in code, each as a new tree of nodes holding
 * meshes. Each public method shapes its parts in separate MeshBuilders, builds them and hangs the
 * results on a root node; the methods don't depend on one another and may be called in any order.
 * On the ground units the chain is root, turret, barrels, muzzles, and each position is relative
 * to its parent, so a muzzle follows both the turret and the barrels. The helicopter has a
 * separate tail mesh and rotor nodes instead, with its muzzle directly under the root. Stars,
 * discs and lettering come from Decals and are left out while MeshBuilder.IsCoarse is set, so
 * nothing structural may rely on them.
 */
using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;
using static Vardo.Skyrend.Content.HeliKit;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Enemy helicopter and ground units, each with a red accent. Ground units stand on their origin (y = 0 is the
/// ground) with the front along +z. A turret is one node named for its reach ("Gun", "Gunbase", "TurrelRocket",
/// "HeadPart") that aims as a whole; under it "Qiangguan" holds the barrels at their trunnion and the muzzles
/// "MissileOuter1".. in firing order, all facing +z.
/// </summary>
public static class Enemies
{
    static readonly Paint Red = Palette.EnemyRed;

    /// <summary>Mil Mi-24 style gunship: twin bubble canopies, drooping stub wings with pods, five-blade rotor.</summary>
    public static ModelNode Helicopter()
    {
        // Where() layers a second paint over this one wherever its test on position and normal
        // holds, so the camouflage stays the base coat and red or metal areas need no mesh of
        // their own.
        var skin = Camo.Blotches(Palette.EnemyTan, 2.0f, 41, (Palette.EnemyGreen, 0.5f), (Palette.EnemyBrown, 0.64f));
        var body = new MeshBuilder("e_zhishengji_body");
        // Sections run from nose to tail: z, centre height, then the two cross-section sizes. The
        // last one, at z -3.6, is repeated as the start of the tail boom, so change both together
        // or a step shows at the joint.
        Span<Section> fus =
        [
            new(6.2f, -0.75f, 0, 0), new(5.95f, -0.72f, 0.36f, 0.4f), new(5.3f, -0.56f, 0.62f, 0.7f), new(4.4f, -0.3f, 0.8f, 0.95f),
            new(3.2f, -0.05f, 0.95f, 1.2f), new(1.5f, 0.05f, 1.05f, 1.35f), new(-1.0f, 0.05f, 1.05f, 1.35f), new(-2.6f, 0.25f, 0.85f, 1.05f),
            new(-3.6f, 0.5f, 0.6f, 0.7f),
        ];
        body.Loft(fus, Profiles.Cabin, skin.Where((p, _) => p.Z > 5.85f, Red), true, true);
        body.Sphere(new Vector3(0, 0.2f, 4.95f), new Vector3(0.5f, 0.52f, 0.85f), 8, 5, GlassPaint);
        body.Sphere(new Vector3(0, 1.15f, 3.45f), new Vector3(0.58f, 0.6f, 0.95f), 8, 5, GlassPaint);
        // OnSides hands the callback a centre and two directions for each side of the lofted hull,
        // with a lift of 0.02 to keep the window off the skin. Decal takes half extents, so this
        // pane is 0.8 by 0.6.
        OnSides(fus, 0.6f, 0.25f, 0.02f, (c, r, u) => body.Decal(c, r * 0.4f, u * 0.3f, Palette.Glass));
        OnSides(fus, -0.9f, 0.25f, 0.02f, (c, r, u) => body.Decal(c, r * 0.4f, u * 0.3f, Palette.Glass));
        Span<Section> pylon = [new(2.3f, 1.3f, 0.5f, 0.1f), new(1.7f, 1.6f, 0.85f, 0.36f), new(-1.9f, 1.6f, 0.8f, 0.34f), new(-2.8f, 1.3f, 0.4f, 0.1f)];
        body.Loft(pylon, 8, skin);
        body.Tube(new Vector3(0, 1.8f, 0), new Vector3(0, 2.7f, 0), 0.16f, 0.14f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            // Outside the mirrored scope below, each x must be multiplied by the side itself.
            var x = 0.62f * s;
            Span<Section> nac = [new(2.0f, 1.62f, 0.3f, 0.3f, x), new(1.7f, 1.62f, 0.42f, 0.42f, x), new(-1.5f, 1.62f, 0.42f, 0.42f, x), new(-1.9f, 1.58f, 0.3f, 0.3f, x)];
            // Only faces looking almost straight ahead turn to metal, which gives a dark intake.
            // The flare behind it narrows by 0.12 over 0.3, so its normal has a z of about 0.37
            // and keeps the camouflage.
            body.Loft(nac, 8, skin.Where((p, n) => n.Z > 0.9f, Palette.MetalDark));
            ExhaustPipe(body, new Vector3(0.8f * s, 1.55f, -1.75f), new Vector3(0.7f * s, 0.1f, -0.6f), 0.22f, 0.5f, Palette.MetalDark);
            // Drooping stub wing with two rocket pods and a rail at the tip.
            using (b(body, s))
            {
                // Written once for the +x side; the enclosing scope mirrors it for the other.
                // Multiplying by s in here would flip the left wing twice and put it on the right.
                Wing(body, new Vector3(1.0f, 0.1f, -0.3f), 2.3f, 1.5f, 1.1f, 0.24f, -12, 0.2f, skin);
                foreach (var px in new[] { 1.7f, 2.5f })
                {
                    // Follows the 12 degree droop of the wing from its root at x 1.0, y 0.1, then
                    // hangs the pod 0.45 lower: px 1.7 gives about -0.50 and px 2.5 about -0.67.
                    // The angle and root repeat the Wing call above and must change with it.
                    var y = 0.1f - (MathF.Tan(12 * MathF.PI / 180) * (px - 1.0f)) - 0.45f;
                    body.Box(new Vector3(px, y + 0.28f, -0.3f), new Vector3(0.1f, 0.35f, 0.8f), Palette.MetalDark);
                    body.Tube(new Vector3(px, y, -1.0f), new Vector3(px, y, 0.6f), 0.26f, 0.26f, 8, Palette.EnemyGreen);
                    // With right along -x and up along +y, Cross(up, right) is +z, so the disc
                    // faces forward. It sits 0.01 in front of the pod's end at z 0.6; on the same
                    // plane the two surfaces would flicker.
                    Decals.Disc(body, new Vector3(px, y, 0.61f), -Vector3.UnitX, Vector3.UnitY, 0.2f, Palette.Black, 8);
                }
                // The wing ends at x 3.3, where the droop has brought it down to about y -0.39, so
                // this rail has to move if the span or droop changes.
                body.Box(new Vector3(3.35f, -0.45f, -0.4f), new Vector3(0.14f, 0.5f, 1.0f), Palette.MetalDark);
            }
            Strut(body, new Vector3(0.8f * s, -1.0f, -1.0f), new Vector3(1.2f * s, -1.8f, -1.0f), 0.09f, Palette.MetalDark);
            Wheel(body, new Vector3(1.3f * s, -1.85f, -1.0f), 0.36f, 0.22f);
        }
        Strut(body, new Vector3(0, -1.0f, 3.8f), new Vector3(0, -1.7f, 3.8f), 0.08f, Palette.MetalDark);
        Wheel(body, new Vector3(0, -1.75f, 3.8f), 0.28f, 0.3f);
        // Chin gun turret; the muzzle point sits at the barrel tips.
        body.Sphere(new Vector3(0, -1.05f, 5.2f), new Vector3(0.32f, 0.28f, 0.32f), 8, 4, Palette.MetalDark);
        for (var k = 0; k < 4; k++)
        {
            // Quarter turns offset by 45 degrees place the four barrels in a square around the
            // axis at y -1.05. They end at z 6.5, the position of the muzzle node added at the
            // end.
            var a = (k * MathF.PI / 2) + (MathF.PI / 4);
            var o = new Vector3(MathF.Cos(a) * 0.06f, -1.05f + (MathF.Sin(a) * 0.06f), 5.4f);
            body.Tube(o, o + new Vector3(0, 0, 1.1f), 0.03f, 0.03f, 5, Palette.Black);
        }
        OnSides(fus, -2.3f, 0.2f, 0.02f, (c, r, u) => Decals.Star(body, c, r, u, 0.5f, Red));

        // The pivot of the tail matches the centre and z of the last fuselage section. The same
        // value goes to the tail's builder and to its node, while the tail shapes below keep using
        // helicopter coordinates; giving the two different values would shift the tail off the
        // body.
        var joint = new Vector3(0, 0.5f, -3.6f);
        var tail = TailBuilder("e_zhishengji", joint);
        Span<Section> boom = [new(-3.6f, 0.5f, 0.6f, 0.7f), new(-7.5f, 0.85f, 0.3f, 0.35f), new(-10.3f, 1.05f, 0.2f, 0.25f), new(-10.8f, 1.08f, 0.17f, 0.21f)];
        tail.Loft(boom, Profiles.Cabin, skin.Where((p, _) => p.Z < -6.0f && p.Z > -6.6f, Red), true, true);
        Fin(tail, new Vector3(0, 0.9f, -10.2f), 2.3f, 1.5f, 0.8f, 0.26f, 0.8f, skin);
        Wings(tail, new Vector3(0.15f, 0.85f, -8.8f), 1.4f, 0.85f, 0.6f, 0.1f, 0, 0.1f, skin);
        OnSides(boom, -8.4f, 0, 0.02f, (c, r, u) => Decals.Star(tail, c, r, u, 0.3f, Red));

        var root = new ModelNode("e_zhishengji") { Tag = Tags.EnemyHelicopter };
        root.Add(PartNames.Body, Vector3.Zero, body.Build());
        root.Add(PartNames.Tail, joint, tail.Build());
        // The hub sits 0.15 above the top of the mast, which ends at y 2.7.
        root.Add(MainRotor(new Vector3(0, 2.85f, 0), 5, 8.6f, 0.55f, Palette.EnemyRed, hubRadius: 0.45f));
        root.Add(TailRotor(new Vector3(-0.34f, 2.75f, -10.75f), 1.95f, 0.3f, [0, 120, 240], true, Palette.EnemyRed));
        root.Add(PartNames.EnemyGunMuzzle, new Vector3(0, -1.05f, 6.5f));
        return root;

        // Both branches return a scope, so one using block serves both sides: the left is mirrored
        // in x, the right gets a push by zero that changes nothing. Disposing it ends the
        // mirroring before the undercarriage is drawn.
        static MeshBuilder.Scope b(MeshBuilder m, float side) => side < 0 ? m.MirrorX() : m.Push(Vector3.Zero);
    }

    /// <summary>
    /// Shared coat of the vehicles. The colours and thresholds are fixed and only the seed differs
    /// (51, 57 and 63 below), so the units match in colour without repeating one pattern.
    /// </summary>
    static Paint GroundCamo(int seed) =>
        Camo.Blotches(Palette.EnemyGreen, 1.8f, seed, (Palette.EnemyBrown, 0.55f), (Palette.WoodBlack, 0.72f));

    /// <summary>Main battle tank: tracks with road wheels, sloped hull, low dome turret "Gunbase" with a long gun.</summary>
    public static ModelNode Tank()
    {
        var skin = GroundCamo(51);
        var b = new MeshBuilder("tank_body");
        foreach (var s in new[] { -1f, 1f })
        {
            var x = 1.42f * s;
            // Hexahedron corners go round the bottom face and then round the top in the same
            // order. The half width is added as plain -0.32 and +0.32, not times the side, because
            // swapping the two on the left would reverse the order and turn the faces inside out.
            Span<Vector3> track =
            [
                new(x - 0.32f, 0.05f, -3.1f), new(x + 0.32f, 0.05f, -3.1f), new(x + 0.32f, 0.05f, 3.0f), new(x - 0.32f, 0.05f, 3.0f),
                new(x - 0.32f, 0.95f, -3.45f), new(x + 0.32f, 0.95f, -3.45f), new(x + 0.32f, 0.95f, 3.5f), new(x - 0.32f, 0.95f, 3.5f),
            ];
            b.Hexahedron(track, Palette.Rubber);
            for (var k = 0; k < 6; k++)
            {
                var z = -2.55f + (k * 1.02f);
                // Here the offset does take the side: the wheel spans 0.33 to 0.40 outward from
                // the track's middle, just beyond its face at 0.32. The six centres run evenly
                // from z -2.55 to 2.55.
                b.Tube(new Vector3(x + (0.33f * s), 0.45f, z), new Vector3(x + (0.4f * s), 0.45f, z), 0.36f, 0.36f, 8, Palette.MetalDark);
            }
            b.Box(new Vector3(x, 1.0f, 0.1f), new Vector3(0.7f, 0.08f, 6.9f), skin);
        }
        // The top face ends at z 2.1 and the bottom at 3.1, which makes the sloped front plate.
        Span<Vector3> hull =
        [
            new(-1.15f, 0.45f, -3.3f), new(1.15f, 0.45f, -3.3f), new(1.15f, 0.45f, 3.1f), new(-1.15f, 0.45f, 3.1f),
            new(-1.75f, 1.45f, -3.35f), new(1.75f, 1.45f, -3.35f), new(1.75f, 1.45f, 2.1f), new(-1.75f, 1.45f, 2.1f),
        ];
        b.Hexahedron(hull, skin);
        b.Box(new Vector3(0, 1.5f, -2.6f), new Vector3(2.4f, 0.12f, 1.2f), Palette.MetalDark);
        b.Tube(new Vector3(0.8f, 1.55f, -3.2f), new Vector3(0.8f, 1.55f, -2.2f), 0.28f, 0.28f, 8, skin);
        b.Tube(new Vector3(-0.8f, 1.55f, -3.2f), new Vector3(-0.8f, 1.55f, -2.2f), 0.28f, 0.28f, 8, skin);

        var turret = new MeshBuilder("tank_turret");
        // The turret is modelled around its own pivot, so the red band's heights, 0.02 to 0.28,
        // count from the turret node at y 1.5 and not from the ground.
        turret.Sphere(new Vector3(0, 0.05f, 0), new Vector3(1.25f, 0.55f, 1.45f), 10, 4, skin.Where((p, _) => p.Y > 0.02f && p.Y < 0.28f, Red));
        turret.Tube(new Vector3(-0.5f, 0.4f, -0.3f), new Vector3(-0.5f, 0.72f, -0.3f), 0.32f, 0.3f, 8, skin);
        turret.Tube(new Vector3(0.55f, 0.4f, -0.1f), new Vector3(0.55f, 0.62f, -0.1f), 0.26f, 0.24f, 8, skin);
        turret.Box(new Vector3(0, 0.15f, -1.35f), new Vector3(1.4f, 0.35f, 0.5f), Palette.MetalDark);
        // A lean of 0.3 tips the star's top inward by 0.3 per unit of height, so it lies back with
        // the curve of the dome.
        Decals.BothSides(new Vector3(1.26f, 0.12f, -0.3f), (c, r, u) => Decals.Star(turret, c, r, u, 0.22f, Palette.White), 0.3f);
        var barrel = new MeshBuilder("tank_gun");
        barrel.Box(new Vector3(0, 0, 0.1f), new Vector3(0.55f, 0.45f, 0.5f), skin);
        barrel.Tube(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 4.7f), 0.1f, 0.085f, 8, skin);
        barrel.Tube(new Vector3(0, 0, 2.4f), new Vector3(0, 0, 3.0f), 0.15f, 0.15f, 8, skin);
        barrel.Tube(new Vector3(0, 0, 4.55f), new Vector3(0, 0, 4.75f), 0.11f, 0.11f, 8, Red);

        var root = new ModelNode("tank") { Tag = Tags.GroundUnit };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        var head = root.Add(PartNames.TurretGunBase, new Vector3(0, 1.5f, 0.2f), turret.Build());
        var gun = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.22f, 1.3f), barrel.Build());
        // The muzzle lies 0.05 beyond the barrel tip at 4.75. Adding up the parents, it rests at y
        // 1.5 + 0.22 = 1.72 and z 0.2 + 1.3 + 4.8 = 6.3 in tank coordinates.
        gun.Add(PartNames.Muzzle(1), new Vector3(0, 0, 4.8f));
        // A marker without a mesh; its rotation carries the direction of the exhaust, here
        // backward, a little up and to the right.
        root.Add(PartNames.Exhaust(1), new Vector3(1.4f, 1.0f, -3.0f), null, Rot.Look(new Vector3(0.4f, 0.3f, -1)));
        return root;
    }

    /// <summary>Eight-wheeled armoured personnel carrier with a small machine-gun turret "Gun".</summary>
    public static ModelNode ArmouredCar()
    {
        var skin = GroundCamo(57);
        var b = new MeshBuilder("apc_body");
        Span<Vector3> lower =
        [
            new(-1.05f, 0.5f, -3.5f), new(1.05f, 0.5f, -3.5f), new(1.05f, 0.5f, 3.0f), new(-1.05f, 0.5f, 3.0f),
            new(-1.45f, 1.3f, -3.7f), new(1.45f, 1.3f, -3.7f), new(1.45f, 1.3f, 3.75f), new(-1.45f, 1.3f, 3.75f),
        ];
        b.Hexahedron(lower, skin);
        // The first four corners repeat the top four of the lower hull, so the two halves meet
        // without a gap. Change them in both places.
        Span<Vector3> upper =
        [
            new(-1.45f, 1.3f, -3.7f), new(1.45f, 1.3f, -3.7f), new(1.45f, 1.3f, 3.75f), new(-1.45f, 1.3f, 3.75f),
            new(-1.1f, 2.05f, -3.5f), new(1.1f, 2.05f, -3.5f), new(1.1f, 2.05f, 2.2f), new(-1.1f, 2.05f, 2.2f),
        ];
        // Picks a windscreen out of the sloped front. That face's normal is about (0, 0.90, 0.44)
        // and passes both limits, while the flat roof has a z of 0 and fails. The position test
        // then keeps the part above 1.75 and within about 0.71 of the middle.
        b.Hexahedron(upper, skin.Where((p, n) => n.Y > 0.3f && n.Z > 0.3f && p.Y > 1.75f && p.X * p.X < 0.5f, Palette.Glass));
        foreach (var s in new[] { -1f, 1f })
        {
            foreach (var z in new[] { 2.35f, 1.0f, -1.0f, -2.35f })
            {
                // The axle height equals the wheel radius of 0.55, so the tyres just touch the
                // ground at y 0.
                HeliKit.Wheel(b, new Vector3(1.25f * s, 0.55f, z), 0.55f, 0.35f);
            }
        }
        // The upper side wall comes in by 0.35 over a rise of 0.75, which is the lean of 0.47. At
        // y 1.62 the wall is at x 1.30, so the number stands about 0.03 clear of it.
        Decals.BothSides(new Vector3(1.33f, 1.62f, -0.6f), (c, r, u) => Decals.Text(b, "517", c, r, u, 0.4f, Red), 0.47f);
        var turret = new MeshBuilder("apc_turret");
        turret.TaperedBox(Vector3.Zero, new Vector2(1.3f, 1.3f), new Vector2(0.8f, 0.9f), 0.55f, default, skin);
        turret.Box(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.08f, 0.5f), Red);
        var gunMesh = new MeshBuilder("apc_gun");
        gunMesh.Box(new Vector3(0, 0, 0.1f), new Vector3(0.3f, 0.25f, 0.45f), Palette.MetalDark);
        gunMesh.Tube(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 1.9f), 0.05f, 0.04f, 6, Palette.MetalDark);
        var root = new ModelNode("armouredCar") { Tag = Tags.GroundUnit };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        var head = root.Add(PartNames.TurretGun, new Vector3(0, 2.05f, 1.0f), turret.Build());
        var gun = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.3f, 0.5f), gunMesh.Build());
        gun.Add(PartNames.Muzzle(1), new Vector3(0, 0, 1.95f));
        root.Add(PartNames.Exhaust(1), new Vector3(-1.45f, 1.5f, -3.2f), null, Rot.Look(new Vector3(-1, 0.2f, -0.5f)));
        return root;
    }

    /// <summary>Six-wheeled truck with a 20-tube rocket launcher "TurrelRocket" on its bed.</summary>
    public static ModelNode LauncherTruck()
    {
        var skin = GroundCamo(63);
        var b = new MeshBuilder("truck_body");
        b.Box(new Vector3(0, 0.95f, -0.3f), new Vector3(1.2f, 0.35f, 7.2f), Palette.MetalDark);
        Span<Vector3> cab =
        [
            new(-1.2f, 0.9f, 2.2f), new(1.2f, 0.9f, 2.2f), new(1.2f, 0.9f, 3.9f), new(-1.2f, 0.9f, 3.9f),
            new(-1.15f, 2.6f, 2.2f), new(1.15f, 2.6f, 2.2f), new(1.15f, 2.6f, 3.35f), new(-1.15f, 2.6f, 3.35f),
        ];
        b.Hexahedron(cab, skin);
        // The cab front falls back 0.55 over a rise of 1.7, hence the -0.324 in the up direction.
        // At y 2.15 the metal is at z 3.50 and the glass at 3.52; a new cab slope needs both
        // numbers worked out again.
        b.Decal(new Vector3(0, 2.15f, 3.52f), new Vector3(-0.95f, 0, 0), Vector3.Normalize(new Vector3(0, 1, -0.324f)) * 0.4f, Palette.Glass);
        Decals.BothSides(new Vector3(1.19f, 2.15f, 3.0f), (c, r, u) => b.Decal(c, r * 0.35f, u * 0.3f, Palette.Glass), 0.03f);
        b.Box(new Vector3(0, 1.25f, 3.95f), new Vector3(2.3f, 0.35f, 0.12f), Palette.MetalDark);
        b.Box(new Vector3(0, 1.3f, -1.3f), new Vector3(2.4f, 0.3f, 5.0f), skin);
        b.Box(new Vector3(0, 1.55f, -1.0f), new Vector3(1.2f, 0.3f, 1.4f), Palette.MetalDark);
        Decals.BothSides(new Vector3(1.22f, 1.75f, 2.8f), (c, r, u) => Decals.Star(b, c, r, u, 0.28f, Red), 0.03f);
        foreach (var s in new[] { -1f, 1f })
        {
            foreach (var z in new[] { 3.05f, -1.0f, -2.5f })
            {
                HeliKit.Wheel(b, new Vector3(1.05f * s, 0.55f, z), 0.55f, 0.4f);
            }
            b.Box(new Vector3(1.05f * s, 1.15f, 3.05f), new Vector3(0.45f, 0.1f, 1.3f), skin);
        }
        var turn = new MeshBuilder("truck_turntable");
        turn.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.3f, 0), 0.8f, 0.75f, 10, Palette.MetalDark);
        turn.Box(new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.4f, 0.6f), skin);
        var pack = new MeshBuilder("truck_tubes");
        // The front of the box is at z 0.8 + 1.6 = 2.4, and only that face turns red, since the
        // rear has a normal of -1. The tube mouths below lie 0.01 in front of it.
        pack.Box(new Vector3(0, 0.45f, 0.8f), new Vector3(2.1f, 0.9f, 3.2f), skin.Where((_, n) => n.Z > 0.9f, Red));
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                Decals.Disc(pack, new Vector3(-0.8f + (col * 0.4f), 0.12f + (row * 0.22f), 2.41f), -Vector3.UnitX, Vector3.UnitY, 0.085f, Palette.Black, 6);
            }
        }
        var root = new ModelNode("rocketTruck") { Tag = Tags.GroundUnit };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        var head = root.Add(PartNames.TurretRocket, new Vector3(0, 1.45f, -1.3f), turn.Build());
        // The negative pitch raises the front of the pack by 12 degrees at rest. The muzzles are
        // children of this node and tilt with it.
        var tubes = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.55f, 0), pack.Build(), Rot.Euler(-12, 0, 0));
        var i = 1;
        // The twenty tube mouths are only drawn; these four points are the muzzles. List order
        // sets their numbers and so the firing order: the -x side before +x, lower pair before
        // upper.
        foreach (var (x, y) in new[] { (-0.6f, 0.34f), (0.6f, 0.34f), (-0.6f, 0.56f), (0.6f, 0.56f) })
        {
            tubes.Add(PartNames.Muzzle(i++), new Vector3(x, y, 2.5f));
        }
        root.Add(PartNames.Exhaust(1), new Vector3(1.25f, 2.4f, 2.1f), null, Rot.Look(new Vector3(0, 1, -0.2f)));
        return root;
    }

    /// <summary>Twin-barrel anti-aircraft gun "Gun" in a sandbagged pit.</summary>
    public static ModelNode AAGun()
    {
        var b = new MeshBuilder("aagun_base");
        for (var k = 0; k < 10; k++)
        {
            var a = k * MathF.PI / 5;
            // The yaw equals the angle used for the position, so each block turns its depth
            // outward. Ten blocks around a radius of 3.0 close the ring when each is 2 * 3 *
            // tan(18°) = 1.95 wide, the width of the lower course; another count needs a new step,
            // yaw and width.
            using (b.Push(new Vector3(MathF.Sin(a) * 3.0f, 0, MathF.Cos(a) * 3.0f), Rot.Euler(0, k * 36, 0)))
            {
                b.TaperedBox(Vector3.Zero, new Vector2(1.95f, 0.9f), new Vector2(1.8f, 0.7f), 0.45f, default, Palette.SandDark);
                b.TaperedBox(new Vector3(0, 0.45f, 0), new Vector2(1.8f, 0.8f), new Vector2(1.6f, 0.6f), 0.4f, default, Palette.Sand);
            }
        }
        b.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.7f, 0), 0.5f, 0.35f, 8, Palette.EnemyGreen);
        var turret = new MeshBuilder("aagun_mount");
        turret.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.2f, 0), 0.9f, 0.9f, 10, Palette.EnemyGreen);
        turret.Box(new Vector3(0, 0.5f, 0), new Vector3(1.0f, 0.6f, 0.8f), Palette.EnemyGreen);
        turret.Box(new Vector3(0.85f, 0.45f, -0.3f), new Vector3(0.5f, 0.1f, 0.5f), Palette.MetalDark);
        turret.Box(new Vector3(-0.85f, 0.45f, -0.3f), new Vector3(0.5f, 0.1f, 0.5f), Palette.MetalDark);
        // Slightly larger than the box below and sunk 0.01 into its top at y 0.8, so no two faces
        // share a plane.
        turret.Box(new Vector3(0, 0.82f, 0), new Vector3(1.02f, 0.06f, 0.82f), Red);
        var guns = new MeshBuilder("aagun_barrels");
        foreach (var x in new[] { -0.22f, 0.22f })
        {
            guns.Box(new Vector3(x, 0, 0.1f), new Vector3(0.2f, 0.3f, 0.9f), Palette.MetalDark);
            guns.Tube(new Vector3(x, 0, 0.5f), new Vector3(x, 0, 2.6f), 0.045f, 0.04f, 6, Palette.MetalDark);
            guns.Tube(new Vector3(x, 0, 2.45f), new Vector3(x, 0, 2.7f), 0.07f, 0.06f, 6, Palette.Black);
        }
        var root = new ModelNode("aaGun") { Tag = Tags.GroundUnit };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        var head = root.Add(PartNames.TurretGun, new Vector3(0, 0.7f, 0), turret.Build());
        var barrels = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.6f, 0.2f), guns.Build(), Rot.Euler(-25, 0, 0));
        // The x values repeat those of the two barrels, and the z lies 0.05 past their tips at
        // 2.7. The -x barrel is number 1 and fires first.
        barrels.Add(PartNames.Muzzle(1), new Vector3(-0.22f, 0, 2.75f));
        barrels.Add(PartNames.Muzzle(2), new Vector3(0.22f, 0, 2.75f));
        return root;
    }

    /// <summary>Surface-to-air missile launcher "TurrelRocket": four canisters beside a search radar.</summary>
    public static ModelNode MissileTurret()
    {
        var b = new MeshBuilder("sam_base");
        b.TaperedBox(Vector3.Zero, new Vector2(3.6f, 3.6f), new Vector2(3.0f, 3.0f), 0.5f, default, Palette.Concrete);
        b.Tube(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.7f, 0.55f, 10, Palette.EnemyGreen);
        var turret = new MeshBuilder("sam_mount");
        turret.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.25f, 0), 1.0f, 1.0f, 10, Palette.EnemyGreen);
        turret.Box(new Vector3(0, 0.7f, -0.2f), new Vector3(1.0f, 0.9f, 1.2f), Palette.EnemyGreen);
        turret.Box(new Vector3(0, 1.18f, -0.2f), new Vector3(1.02f, 0.08f, 1.22f), Red);
        turret.Tube(new Vector3(0, 1.15f, -0.2f), new Vector3(0, 1.6f, -0.2f), 0.08f, 0.08f, 6, Palette.MetalDark);
        turret.TaperedBox(new Vector3(0, 1.55f, -0.2f), new Vector2(1.4f, 0.12f), new Vector2(1.4f, 0.12f), 0.7f, default, Palette.Metal);
        var pack = new MeshBuilder("sam_canisters");
        foreach (var x in new[] { -1.0f, 1.0f })
        {
            pack.Box(new Vector3(x * 0.6f, 0, 0), new Vector3(0.25f, 0.25f, 0.6f), Palette.MetalDark);
            foreach (var y in new[] { -0.2f, 0.2f })
            {
                // Centre of a canister reaching 1.5 either way, so its front is at z 1.8, with the
                // red cap at 1.81 and the muzzle at 1.85.
                var c = new Vector3(x, y, 0.3f);
                pack.Tube(c - new Vector3(0, 0, 1.5f), c + new Vector3(0, 0, 1.5f), 0.17f, 0.17f, 8, Palette.EnemyGreen);
                Decals.Disc(pack, c + new Vector3(0, 0, 1.51f), -Vector3.UnitX, Vector3.UnitY, 0.14f, Red, 8);
            }
        }
        var root = new ModelNode("missileTurret") { Tag = Tags.GroundUnit };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        var head = root.Add(PartNames.TurretRocket, new Vector3(0, 1.5f, 0), turret.Build());
        var canisters = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.7f, 0.2f), pack.Build(), Rot.Euler(-20, 0, 0));
        var i = 1;
        // Must name the same x and y pairs as the canister loops above, or missiles would leave
        // beside their tubes. Unlike the truck, the upper pair comes first.
        foreach (var (x, y) in new[] { (-1.0f, 0.2f), (1.0f, 0.2f), (-1.0f, -0.2f), (1.0f, -0.2f) })
        {
            canisters.Add(PartNames.Muzzle(i++), new Vector3(x, y, 1.85f));
        }
        return root;
    }
}
