/*
 * Assembles each player helicopter from lofts, tubes, boxes and decals and returns it as a node
 * tree. Build picks a type by name or index and calls that type's method. Each of those methods
 * follows one order: paints, body mesh, tail mesh about a joint, Root to join the two, then
 * rotors, rack, gun, and the camera and exhaust points. Outrigger and WingPylons supply the mesh
 * the rack hangs from. Body, tail and attachments share one model frame, so many numbers in
 * different steps have to agree, and no state is kept between calls.
 */
using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;
using static Vardo.Skyrend.Content.HeliKit;

namespace Vardo.Skyrend.Content;

/// <summary>
/// The nine player helicopters, in roster order, built at real scale in metres. Origin: the rotor mast axis at the
/// fuselage's mid height; the nose faces +z. Every one carries the rotors, the weapon rack with its four launch points,
/// the gun mount, the chase camera seat and exhaust points (see <see cref="PartNames"/>), tagged "Player".
/// </summary>
public static class Helicopters
{
    /// <summary>The model for a roster name; an unknown or empty name gives the first, as the battle does.</summary>
    public static ModelNode Build(string? name) => Build(Array.IndexOf(HelicopterRoster.Names, name ?? ""));

    /// <summary>
    /// The case numbers stand for positions in HelicopterRoster.Names, so reordering that list
    /// means reordering these arms. Index 0 has no case of its own: it shares the discard arm with
    /// -1, which Array.IndexOf returns for a name that is not listed, and with anything above 8. No
    /// index throws; a misspelt name simply comes out as H34.
    /// </summary>
    public static ModelNode Build(int index) => index switch
    {
        1 => OH58(),
        2 => Z11W(),
        3 => SH2F(),
        4 => KA25(),
        5 => AH1W(),
        6 => MI28(),
        7 => KA50(),
        8 => Apache64(),
        _ => H34(),
    };

    static bool Glass(Vector3 p, Vector3 n, float zFrom, float zTo, float yFrom) =>
        p.Z > zFrom && p.Z < zTo && p.Y > yFrom && n.Y > -0.2f;

    /// <summary>Sikorsky H-34 style: bulbous radial-engine nose with the cockpit perched on top, tail-dragger gear.</summary>
    public static ModelNode H34()
    {
        // Two paints are kept apart: skin is the plain finish, used again for the hump, tail and
        // pylons, while paint adds zones chosen by position p and normal n. Using paint on another
        // part would glaze whatever falls inside those coordinates.
        var skin = new Paint(Palette.Olive).Belly(Palette.OliveDark);
        // Glass needs the cockpit's z band and height, plus a surface that faces forward, faces
        // up, or lies above y 1.0. At z 3.7 and y 0.8 a wall facing straight sideways fails all
        // three and stays olive; at y 1.2 the same wall is glass. The dark nose starts beyond z
        // 4.82, which takes in just the sections at 4.86 and 4.95, and it cannot overlap the
        // glass, which ends at 4.5.
        var paint = skin.Where((p, n) => p.Z > 2.75f && p.Z < 4.5f && p.Y > 0.45f && n.Y > -0.1f && (n.Z > 0.12f || n.Y > 0.55f || p.Y > 1.0f), GlassPaint)
            .Where((p, n) => p.Z > 4.82f, Palette.MetalDark);
        var body = new MeshBuilder("H34_body");
        // A Section reads z, centre height, half width, half height and an optional sideways
        // offset, listed from nose to tail. The zero-sized first one closes the nose to a point.
        // The last one is repeated as the first section of the boom, and its z and height are also
        // the tail joint (-4.2 and 0.65). Change all three together, or a step or gap opens where
        // the tail meets the body.
        Span<Section> fus =
        [
            new(4.95f, -0.55f, 0, 0), new(4.86f, -0.52f, 0.45f, 0.45f), new(4.6f, -0.45f, 0.86f, 0.86f), new(4.2f, -0.3f, 1.03f, 1.12f),
            new(3.7f, -0.05f, 1.1f, 1.46f), new(3.1f, 0.15f, 1.12f, 1.65f), new(2.2f, 0.25f, 1.12f, 1.62f), new(0.5f, 0.2f, 1.1f, 1.55f),
            new(-1.6f, 0.15f, 1.05f, 1.48f), new(-2.8f, 0.35f, 0.9f, 1.2f), new(-4.2f, 0.65f, 0.62f, 0.8f),
        ];
        body.Loft(fus, Profiles.Cabin, paint, true, true);
        // Engine and gearbox hump under the rotor.
        Span<Section> hump = [new(1.3f, 1.72f, 0.3f, 0.08f), new(0.7f, 1.95f, 0.58f, 0.32f), new(-1.3f, 1.95f, 0.55f, 0.3f), new(-2.5f, 1.65f, 0.25f, 0.06f)];
        body.Loft(hump, 8, skin);
        // The mast starts inside the hump, whose crown is at 1.95 + 0.32 = 2.27, so no gap shows
        // at its foot. It ends at 2.6, just under the main rotor placed at 2.75.
        body.Tube(new Vector3(0, 2.1f, 0), new Vector3(0, 2.6f, 0), 0.13f, 0.11f, 6, Palette.MetalDark);
        // Cabin windows, the sliding door and the star.
        OnSides(fus, 0.35f, 0.05f, 0.015f, (c, r, u) => body.Decal(c, r * 0.62f, u * 0.62f, Palette.OliveDark));
        foreach (var z in new[] { 1.45f, 0.35f, -0.75f })
        {
            // The lift off the skin is 0.025 here against 0.015 for the door panel. The window at
            // z 0.35 lies on top of that panel, and the larger lift keeps it in front instead of
            // flickering in the same plane.
            OnSides(fus, z, 0.32f, 0.025f, (c, r, u) => body.Decal(c, r * 0.3f, u * 0.26f, Palette.Glass));
        }
        OnSides(fus, -2.35f, 0.3f, 0.02f, (c, r, u) => Decals.Star(body, c, r, u, 0.42f, Palette.White));
        // Main gear: wheels on V struts with an oleo leg to the side.
        foreach (var s in new[] { -1f, 1f })
        {
            // The three legs below share this one end point, so moving it carries the whole leg.
            // It sits 0.1 inboard of the wheel's centre at 1.82, which buries the strut ends in
            // the wheel. The factor s mirrors x for the other side.
            var axle = new Vector3(1.72f * s, -1.95f, 1.9f);
            Wheel(body, new Vector3(1.82f * s, -1.95f, 1.9f), 0.38f, 0.22f);
            Strut(body, axle, new Vector3(0.85f * s, -1.15f, 2.7f), 0.06f, Palette.MetalDark);
            Strut(body, axle, new Vector3(0.85f * s, -1.15f, 1.0f), 0.06f, Palette.MetalDark);
            Strut(body, axle, new Vector3(1.1f * s, 0.1f, 1.95f), 0.08f, skin);
        }
        // The opening of this pipe has to match the exhaust point handed to Points at the end of
        // the method. Going 0.4 along the normalised direction from the base gives about (1.33,
        // -0.87, 3.25), and the point there is (1.3, -0.9, 3.2) with the same direction. Move or
        // turn one and the other must follow.
        ExhaustPipe(body, new Vector3(1.0f, -0.75f, 3.45f), new Vector3(1, -0.35f, -0.6f), 0.14f, 0.4f, Palette.MetalDark);
        ExhaustPipe(body, new Vector3(-1.0f, -0.75f, 3.45f), new Vector3(-1, -0.35f, -0.6f), 0.14f, 0.4f, Palette.MetalDark);

        var joint = new Vector3(0, 0.65f, -4.2f);
        // The tail gets its own builder tied to the joint, yet its parts are still written in the
        // body's coordinates: the boom below starts at z -4.2, not at 0. Keep new tail parts in
        // that frame, and add them here, not to body, so that they belong to the tail.
        var tail = TailBuilder("H34", joint);
        Span<Section> boom = [new(-4.2f, 0.65f, 0.62f, 0.8f), new(-6.5f, 0.95f, 0.4f, 0.48f), new(-8.6f, 1.18f, 0.26f, 0.32f), new(-9.25f, 1.28f, 0.22f, 0.26f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Fin(tail, new Vector3(0, 1.05f, -8.85f), 2.25f, 1.4f, 0.85f, 0.3f, 0.55f, skin);
        tail.Box(new Vector3(0.75f, 2.55f, -9.45f), new Vector3(1.3f, 0.08f, 0.55f), skin);
        // Lettering on the tail needs the boom sections to find the surface and the tail builder
        // to receive the shapes. A lambda cannot capture a span, so the sections go to OnSides as
        // an argument and only the builder is captured.
        OnSides(boom, -6.3f, 0.02f, 0.02f, (c, r, u) => Decals.Text(tail, "ARMY", c, r, u, 0.3f, Palette.White));
        OnSides(boom, -8.0f, 0.02f, 0.02f, (c, r, u) => Decals.Text(tail, "4521", c, r, u, 0.2f, Palette.TipYellow));
        Strut(tail, new Vector3(0, 0.1f, -4.55f), new Vector3(0, -1.75f, -4.55f), 0.07f, Palette.MetalDark);
        Wheel(tail, new Vector3(0, -1.78f, -4.62f), 0.22f, 0.14f);

        var root = Root("H34", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 2.75f, 0), 4, 8.5f, 0.42f, Palette.TipYellow));
        // The flag goes with the side the rotor sits on: it is true wherever x is negative and
        // false wherever x is positive, in each type that has a tail rotor. Moving the rotor
        // across the fin means changing both. The list holds one angle per blade, in degrees.
        root.Add(TailRotor(new Vector3(-0.3f, 3.05f, -9.55f), 1.45f, 0.22f, [0, 90, 180, 270], true, Palette.TipYellow));
        var rackAt = new Vector3(0, -0.95f, 0.6f);
        // The four numbers after the rack position (1.75, 2.35, 0.45, 0.3) are passed twice, once
        // to Rack for the weapons and once to Outrigger for the pylons that hold them. They must
        // be equal in both calls, or the stores hang beside or below their pylons.
        root.Add(Rack(rackAt, 1.75f, 2.35f, 0.45f, 0.3f, Outrigger(rackAt, 2.45f, 1.75f, 2.35f, 0.45f, 0.3f, skin), Palette.OliveDark, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -1.45f, 3.6f), GunKind.MachineGun, Palette.OliveDark, 1.0f, turret: false));
        // The camera seat lies behind and above the model because the nose faces +z, so its z is
        // negative. Each exhaust entry is a position followed by a direction.
        Points(root, new Vector3(0, 5.5f, -24f), (new Vector3(1.3f, -0.9f, 3.2f), new Vector3(1, -0.35f, -0.6f)),
            (new Vector3(-1.3f, -0.9f, 3.2f), new Vector3(-1, -0.35f, -0.6f)));
        return root;
    }

    /// <summary>A cross tube under the cabin carrying the pylons, for types without stub wings.</summary>
    static MeshData Outrigger(Vector3 rackAt, float halfSpan, float podX, float railX, float podDrop, float railDrop, Paint paint)
    {
        // This mesh is in the rack's own frame, where the rack position is the origin. The cross
        // tube is therefore drawn around zero and outside the Push below. Each caller gives a half
        // span 0.1 beyond its outer pylon, for example 2.45 against 2.35, so the tube ends stick
        // out a little past the pylons.
        var b = new MeshBuilder("rack");
        b.Tube(new Vector3(-halfSpan, 0, 0), new Vector3(halfSpan, 0, 0), 0.08f, 0.08f, 6, Palette.MetalDark);
        // Pylons works from rackAt in model coordinates, while the result is attached at rackAt
        // again by the rack. Shifting by -rackAt cancels one of the two; without it the pylons
        // would be offset twice. The using block ends the shift before the mesh is built.
        using (b.Push(-rackAt))
        {
            Pylons(b, rackAt, podX, railX, podDrop, railDrop, paint);
        }
        return b.Build();
    }

    /// <summary>Pylons only: the wing they hang from is part of the body.</summary>
    static MeshData WingPylons(Vector3 rackAt, float podX, float railX, float podDrop, float railDrop, Paint paint)
    {
        // Makes the same frame change as Outrigger but draws no tube. The caller must therefore
        // have added a wing to the body that reaches past railX, or the outer pylons hang in the
        // air.
        var b = new MeshBuilder("rack");
        using (b.Push(-rackAt))
        {
            Pylons(b, rackAt, podX, railX, podDrop, railDrop, paint);
        }
        return b.Build();
    }

    /// <summary>Bell OH-58D Kiowa Warrior style: small glazed scout on skids with the sight ball above the rotor.</summary>
    public static ModelNode OH58()
    {
        var skin = Camo.Blotches(Palette.Sand, 1.6f, 11, (Palette.Chocolate, 0.57f));
        // The glass normally stops at y -0.3, but ahead of z 1.95 that floor is dropped so the
        // chin is glazed too. A side point at y -0.6 is skin at z 1.5 and glass at z 2.02. The
        // test on n.Y keeps the underside painted in both cases.
        var paint = skin.Where((p, n) => p.Z > 0.45f && (p.Y > -0.3f || p.Z > 1.95f) && n.Y > -0.5f, GlassPaint);
        var body = new MeshBuilder("OH58_body");
        Span<Section> cab =
        [
            new(2.4f, -0.32f, 0, 0), new(2.3f, -0.32f, 0.34f, 0.4f), new(2.02f, -0.24f, 0.6f, 0.7f), new(1.5f, -0.1f, 0.72f, 0.88f),
            new(0.8f, 0.0f, 0.75f, 0.95f), new(0.0f, 0.05f, 0.75f, 0.95f), new(-0.8f, 0.1f, 0.68f, 0.85f), new(-1.5f, 0.25f, 0.48f, 0.6f),
            new(-2.0f, 0.35f, 0.3f, 0.36f),
        ];
        body.Loft(cab, Profiles.Cabin, paint, true, true);
        // Door frames between the glazing.
        OnSides(cab, 0.45f, 0.25f, 0.02f, (c, r, u) => body.Decal(c, r * 0.05f, u * 0.45f, Palette.SandDark));
        Span<Section> cowl = [new(0.55f, 0.95f, 0.36f, 0.08f), new(0.2f, 1.18f, 0.5f, 0.25f), new(-1.55f, 1.1f, 0.42f, 0.22f), new(-2.15f, 0.95f, 0.18f, 0.08f)];
        body.Loft(cowl, 8, skin);
        ExhaustPipe(body, new Vector3(0, 1.15f, -1.9f), new Vector3(0, 0.5f, -1), 0.13f, 0.35f, Palette.MetalDark);
        // Sight ball on its mast above the rotor head; wire cutters over and under the nose.
        body.Tube(new Vector3(0, 1.2f, 0), new Vector3(0, 2.45f, 0), 0.08f, 0.08f, 6, Palette.MetalDark);
        body.Sphere(new Vector3(0, 2.75f, 0), new Vector3(0.36f, 0.32f, 0.36f), 10, 6, skin);
        // The lens sits at z 0.36, equal to the ball's radius along z, so it lies at the front of
        // the ball. Resize the ball and this value has to change with it.
        Decals.Disc(body, new Vector3(0, 2.8f, 0.36f), -Vector3.UnitX, Vector3.UnitY, 0.15f, Palette.Glass, 8);
        body.Box(new Vector3(0, 1.02f, 1.3f), new Vector3(0.05f, 0.5f, 0.08f), Palette.MetalDark);
        body.Box(new Vector3(0, -1.05f, 1.9f), new Vector3(0.05f, 0.4f, 0.08f), Palette.MetalDark);
        Skids(body, 0.95f, -1.4f, -1.35f, 1.65f, -0.88f, 0.95f, -0.85f, Palette.MetalDark);

        var joint = new Vector3(0, 0.35f, -2.0f);
        var tail = TailBuilder("OH58", joint);
        Span<Section> boom = [new(-2.0f, 0.35f, 0.3f, 0.36f), new(-4.5f, 0.5f, 0.2f, 0.22f), new(-6.4f, 0.6f, 0.13f, 0.14f)];
        tail.Loft(boom, 8, skin, true, true);
        Fin(tail, new Vector3(0, 0.55f, -6.0f), 1.2f, 0.8f, 0.5f, 0.1f, 0.45f, skin);
        // The half turn about x draws the fin downward from this point, so inside the block
        // positions are relative to the new origin. The turn reverses z as well as y, which is why
        // the last argument is negative here: the lower fin then leans the same way as the upper
        // one.
        using (tail.Push(new Vector3(0, 0.6f, -6.0f), Rot.Euler(180, 0, 0)))
        {
            Fin(tail, Vector3.Zero, 0.8f, 0.6f, 0.35f, 0.1f, -0.3f, skin);
        }
        Wings(tail, new Vector3(0.1f, 0.48f, -4.6f), 0.95f, 0.5f, 0.4f, 0.06f, 0, 0.05f, skin);
        OnSides(boom, -3.4f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "ARMY", c, r, u, 0.2f, Palette.Black));

        var root = Root("OH58", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 1.55f, 0), 4, 5.35f, 0.3f, Palette.TipWhite));
        root.Add(TailRotor(new Vector3(-0.2f, 0.75f, -6.2f), 0.82f, 0.14f, [0, 180], true, Palette.TipWhite));
        var rackAt = new Vector3(0, -0.55f, -0.05f);
        root.Add(Rack(rackAt, 1.1f, 1.5f, 0.32f, 0.22f, Outrigger(rackAt, 1.6f, 1.1f, 1.5f, 0.32f, 0.22f, skin), Palette.SandDark, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -1.0f, 1.5f), GunKind.MachineGun, Palette.SandDark, 0.9f));
        Points(root, new Vector3(0, 4.5f, -17f), (new Vector3(0, 1.3f, -2.3f), new Vector3(0, 0.5f, -1)));
        // Scaling comes last, when the rotors, rack, gun and points are already attached. The
        // numbers above are thus sizes before scaling: the rotor height of 1.55 comes out at
        // 1.705. A part added after this call would need its position multiplied by hand.
        return root.BakeScale(1.1f);
    }

    /// <summary>Harbin Z-11W style: rounded light utility cabin, engine hump, end-plated tailplane, sensor ball under the nose.</summary>
    public static ModelNode Z11W()
    {
        var skin = Camo.Blotches(Palette.WoodGreen, 1.4f, 23, (Palette.WoodDark, 0.47f), (Palette.WoodBrown, 0.6f), (Palette.WoodBlack, 0.72f));
        var paint = skin.Where((p, n) => p.Z > 0.55f && p.Y > -0.15f && n.Y > -0.3f, GlassPaint);
        var body = new MeshBuilder("Z11W_body");
        Span<Section> cab =
        [
            new(2.6f, -0.45f, 0, 0), new(2.5f, -0.43f, 0.42f, 0.46f), new(2.2f, -0.3f, 0.74f, 0.84f), new(1.65f, -0.12f, 0.86f, 1.06f),
            new(0.8f, 0.0f, 0.9f, 1.12f), new(-0.3f, 0.05f, 0.88f, 1.1f), new(-1.2f, 0.15f, 0.78f, 0.92f), new(-1.9f, 0.35f, 0.55f, 0.62f),
            new(-2.5f, 0.55f, 0.3f, 0.3f),
        ];
        body.Loft(cab, Profiles.Cabin, paint, true, true);
        OnSides(cab, 0.1f, 0.35f, 0.02f, (c, r, u) => body.Decal(c, r * 0.32f, u * 0.3f, Palette.Glass));
        OnSides(cab, -1.0f, 0.05f, 0.02f, (c, r, u) => Decals.Star(body, c, r, u, 0.36f, Palette.TipYellow));
        Span<Section> cowl = [new(0.5f, 1.05f, 0.4f, 0.1f), new(0.05f, 1.32f, 0.62f, 0.32f), new(-1.8f, 1.25f, 0.56f, 0.3f), new(-2.6f, 1.0f, 0.28f, 0.1f)];
        body.Loft(cowl, 8, skin);
        ExhaustPipe(body, new Vector3(0, 1.3f, -2.4f), new Vector3(0, 0.3f, -1), 0.16f, 0.35f, Palette.MetalDark);
        body.Sphere(new Vector3(0, -0.85f, 2.15f), new Vector3(0.26f, 0.26f, 0.26f), 8, 5, Palette.MetalDark);
        // The lens is placed 0.01 in front of the sensor ball: 2.15 + 0.26 = 2.41, against 2.42
        // here. The small gap keeps the two surfaces from sharing a plane.
        Decals.Disc(body, new Vector3(0, -0.85f, 2.42f), -Vector3.UnitX, Vector3.UnitY, 0.12f, Palette.GlassLight, 8);
        Skids(body, 1.05f, -1.55f, -1.6f, 1.7f, -1.0f, 1.0f, -0.9f, Palette.MetalDark);

        var joint = new Vector3(0, 0.55f, -2.5f);
        var tail = TailBuilder("Z11W", joint);
        Span<Section> boom = [new(-2.5f, 0.55f, 0.3f, 0.3f), new(-5.0f, 0.68f, 0.2f, 0.2f), new(-6.8f, 0.78f, 0.14f, 0.15f)];
        tail.Loft(boom, 8, skin, true, true);
        Wings(tail, new Vector3(0.1f, 0.65f, -5.4f), 1.2f, 0.55f, 0.45f, 0.07f, 0, 0.05f, skin);
        foreach (var s in new[] { -1f, 1f })
        {
            // The end plates stand at the tips of the tailplane above, whose root is at x 0.1 and
            // which spans 1.2, giving 1.3. Wings draws both sides from one call, whereas Fin draws
            // one, hence the loop.
            Fin(tail, new Vector3(1.3f * s, 0.42f, -5.42f), 0.55f, 0.45f, 0.3f, 0.05f, 0.12f, skin);
        }
        Fin(tail, new Vector3(0, 0.7f, -6.5f), 1.25f, 0.9f, 0.5f, 0.12f, 0.5f, skin);
        using (tail.Push(new Vector3(0, 0.75f, -6.5f), Rot.Euler(180, 0, 0)))
        {
            Fin(tail, Vector3.Zero, 0.65f, 0.7f, 0.35f, 0.1f, -0.35f, skin);
        }
        OnSides(boom, -3.9f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "8107", c, r, u, 0.22f, Palette.TipYellow));

        var root = Root("Z11W", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 1.78f, 0), 3, 5.35f, 0.34f, Palette.TipWhite));
        root.Add(TailRotor(new Vector3(0.22f, 0.95f, -6.75f), 0.93f, 0.16f, [0, 180], false, Palette.TipWhite));
        var rackAt = new Vector3(0, -0.6f, 0.0f);
        root.Add(Rack(rackAt, 1.2f, 1.65f, 0.34f, 0.24f, Outrigger(rackAt, 1.75f, 1.2f, 1.65f, 0.34f, 0.24f, skin), Palette.WoodDark, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -1.15f, 1.1f), GunKind.MachineGun, Palette.WoodDark, 0.9f));
        // One central pipe means one exhaust entry. From (0, 1.3, -2.4), 0.35 along its direction
        // leads to about (0, 1.4, -2.74), which is where the point is set.
        Points(root, new Vector3(0, 4.5f, -18f), (new Vector3(0, 1.4f, -2.75f), new Vector3(0, 0.3f, -1)));
        return root.BakeScale(1.06f);
    }

    /// <summary>Kaman SH-2F Seasprite style: deep naval hull, chin radome, twin engine pods beside the rotor pylon.</summary>
    public static ModelNode SH2F()
    {
        var skin = new Paint(Palette.NavyGrey).Belly(Palette.NavyWhite, -0.3f);
        var paint = skin.Where((p, n) => p.Z > 2.6f && p.Y > 0.35f && n.Y > -0.1f && (n.Z > 0.1f || n.Y > 0.5f || p.Y > 0.9f), GlassPaint);
        var body = new MeshBuilder("SH2F_body");
        Span<Section> fus =
        [
            new(4.05f, -0.25f, 0, 0), new(3.95f, -0.23f, 0.45f, 0.52f), new(3.65f, -0.12f, 0.8f, 0.95f), new(3.1f, 0.05f, 0.98f, 1.25f),
            new(2.2f, 0.15f, 1.05f, 1.42f), new(0.5f, 0.15f, 1.05f, 1.42f), new(-1.5f, 0.15f, 1.0f, 1.36f), new(-2.6f, 0.38f, 0.8f, 1.05f),
            new(-3.6f, 0.62f, 0.55f, 0.68f),
        ];
        body.Loft(fus, Profiles.Cabin, paint, true, true);
        body.Sphere(new Vector3(0, -1.25f, 2.85f), new Vector3(0.72f, 0.5f, 0.9f), 10, 5, Palette.MetalDark);
        OnSides(fus, 0.6f, 0.3f, 0.02f, (c, r, u) => body.Decal(c, r * 0.36f, u * 0.3f, Palette.Glass));
        OnSides(fus, -1.3f, 0.1f, 0.02f, (c, r, u) => Decals.Roundel(body, c, r, u, 0.42f, Palette.InsigniaBlue, Palette.White));
        OnSides(fus, 1.8f, -0.55f, 0.02f, (c, r, u) => Decals.Text(body, "NAVY", c, r, u, 0.3f, Palette.Black));
        // Rotor pylon with an engine pod on each side.
        Span<Section> pylon = [new(1.6f, 1.5f, 0.35f, 0.1f), new(1.0f, 1.78f, 0.5f, 0.35f), new(-1.6f, 1.75f, 0.5f, 0.33f), new(-2.6f, 1.45f, 0.25f, 0.08f)];
        body.Loft(pylon, 8, skin);
        foreach (var s in new[] { -1f, 1f })
        {
            // The fifth value moves each section sideways, so the whole pod lies at x 0.78 on the
            // side given by s. This type has no separate exhaust pipe: its exhaust points use the
            // same x and height and sit at z -1.8, just behind the pod's rear section at -1.7.
            // Move the pod and those points must move too.
            Span<Section> pod = [new(1.25f, 1.78f, 0.3f, 0.3f, 0.78f * s), new(0.9f, 1.78f, 0.38f, 0.38f, 0.78f * s), new(-1.3f, 1.78f, 0.36f, 0.36f, 0.78f * s), new(-1.7f, 1.78f, 0.24f, 0.24f, 0.78f * s)];
            // The threshold of 0.9 picks out the flat front face as a dark intake. The tapering
            // ring behind it widens by 0.08 over 0.35, so its normal has a z part of only about
            // 0.22 and keeps the skin colour.
            body.Loft(pod, 8, skin.Where((p, n) => n.Z > 0.9f, Palette.MetalDark));
            // Sponson and main wheel.
            body.Box(new Vector3(1.05f * s, -0.95f, 1.7f), new Vector3(0.5f, 0.4f, 1.3f), skin);
            Strut(body, new Vector3(1.2f * s, -1.0f, 1.75f), new Vector3(1.35f * s, -1.9f, 1.75f), 0.08f, Palette.MetalDark);
            Wheel(body, new Vector3(1.45f * s, -1.95f, 1.75f), 0.34f, 0.2f);
        }
        var joint = new Vector3(0, 0.62f, -3.6f);
        var tail = TailBuilder("SH2F", joint);
        Span<Section> boom = [new(-3.6f, 0.62f, 0.55f, 0.68f), new(-6.2f, 0.95f, 0.34f, 0.4f), new(-8.4f, 1.25f, 0.24f, 0.28f), new(-8.9f, 1.32f, 0.2f, 0.24f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Fin(tail, new Vector3(0, 1.1f, -8.45f), 1.9f, 1.1f, 0.7f, 0.26f, 0.5f, skin);
        Wings(tail, new Vector3(0.12f, 2.3f, -8.9f), 1.1f, 0.6f, 0.45f, 0.08f, 0, 0.05f, skin);
        OnSides(boom, -5.8f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "NAVY", c, r, u, 0.28f, Palette.Black));
        OnSides(boom, -7.9f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "153", c, r, u, 0.22f, Palette.Black));
        Strut(tail, new Vector3(0, 0.5f, -5.6f), new Vector3(0, -1.2f, -5.6f), 0.07f, Palette.MetalDark);
        Wheel(tail, new Vector3(0, -1.25f, -5.68f), 0.22f, 0.14f);

        var root = Root("SH2F", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 2.55f, 0), 4, 6.7f, 0.4f, Palette.TipWhite));
        root.Add(TailRotor(new Vector3(-0.3f, 2.55f, -9.15f), 1.23f, 0.2f, [0, 90, 180, 270], true, Palette.TipWhite));
        var rackAt = new Vector3(0, -0.7f, 0.1f);
        root.Add(Rack(rackAt, 1.55f, 2.0f, 0.4f, 0.28f, Outrigger(rackAt, 2.1f, 1.55f, 2.0f, 0.4f, 0.28f, skin), Palette.NavyGrey, Palette.MetalDark));
        // The gun is fixed to one side, clear of the hull: its x of 1.15 is more than the fuselage
        // half width of 1.05. A wider fuselage would swallow the mount.
        root.Add(Gun(new Vector3(1.15f, -0.35f, 2.0f), GunKind.MachineGun, Palette.MetalDark, 1.0f, turret: false));
        Points(root, new Vector3(0, 5.5f, -22f), (new Vector3(0.78f, 1.78f, -1.8f), new Vector3(0.2f, 0.1f, -1)),
            (new Vector3(-0.78f, 1.78f, -1.8f), new Vector3(-0.2f, 0.1f, -1)));
        return root;
    }

    /// <summary>Kamov Ka-25 style: compact box cabin, coaxial rotors, triple-fin tail, wide chin radome, four wheels.</summary>
    public static ModelNode KA25()
    {
        var skin = new Paint(Palette.SeaBlue).Belly(Palette.SeaBlueLight, -0.3f);
        var frame = new Paint(Palette.SeaBlue.Scale(0.7f));
        // The glazing is a paint computed from the normal instead of one colour. Panes tilted to
        // within 60 degrees of straight up (n.Y above 0.5) get the lighter tone, and the upright
        // panes get the darker blue.
        var glazing = new Paint((p, n) => n.Y > 0.5f ? Palette.GlassLight : new Rgba(120, 156, 178));
        // Unlike the zones on H34, these two overlap: points beyond z 3.9 with y above 0.1 and a
        // suitable normal meet both tests. The order of the two calls therefore matters, so keep
        // the frame after the glazing.
        var paint = skin.Where((p, n) => p.Z > 2.75f && p.Y > 0.1f && n.Y > -0.2f, glazing).Where((p, n) => p.Z > 3.9f && p.Y > 0.1f, frame);
        var body = new MeshBuilder("KA25_body");
        Span<Section> fus =
        [
            new(4.05f, -0.25f, 0, 0), new(3.95f, -0.22f, 0.52f, 0.62f), new(3.65f, -0.1f, 0.86f, 1.02f), new(3.05f, 0.02f, 1.0f, 1.26f),
            new(1.5f, 0.05f, 1.02f, 1.3f), new(-1.0f, 0.1f, 1.0f, 1.28f), new(-2.0f, 0.3f, 0.78f, 0.98f), new(-2.6f, 0.45f, 0.56f, 0.66f),
        ];
        body.Loft(fus, Profiles.Cabin, paint, true, true);
        OnSides(fus, 1.0f, 0.35f, 0.02f, (c, r, u) => body.Decal(c, r * 0.3f, u * 0.28f, Palette.Glass));
        OnSides(fus, -0.3f, -0.05f, 0.015f, (c, r, u) => body.Decal(c, r * 0.55f, u * 0.62f, Palette.SeaBlueLight));
        OnSides(fus, -1.6f, 0.1f, 0.02f, (c, r, u) => Decals.Text(body, "34", c, r, u, 0.55f, Palette.White));
        body.Sphere(new Vector3(0, -1.3f, 2.5f), new Vector3(1.1f, 0.36f, 1.05f), 12, 4, Palette.NavyWhite);
        Span<Section> eng = [new(1.75f, 1.3f, 0.6f, 0.1f), new(1.3f, 1.68f, 0.82f, 0.38f), new(-1.5f, 1.68f, 0.8f, 0.36f), new(-2.15f, 1.3f, 0.5f, 0.1f)];
        // The intake test is looser than on the round pods because this housing has a sloping
        // front. Its crown rises from 1.4 to 2.06 over 0.45 in z, giving a normal with a z part of
        // about 0.83, which passes 0.8 but would fail 0.9. The height test keeps the low part of
        // the front in skin colour.
        body.Loft(eng, 8, skin.Where((p, n) => n.Z > 0.8f && p.Y > 1.45f, Palette.MetalDark));
        body.Tube(new Vector3(0, 2.0f, 0), new Vector3(0, 3.4f, 0), 0.14f, 0.12f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            Strut(body, new Vector3(0.7f * s, -1.2f, 2.3f), new Vector3(0.95f * s, -1.85f, 2.3f), 0.07f, Palette.MetalDark);
            Wheel(body, new Vector3(1.0f * s, -1.9f, 2.3f), 0.3f, 0.18f);
            // This leg and the brace on the next line end at the same point, (1.7, -1.85, -0.9),
            // just inboard of the rear wheel. Change the end in both lines or the brace comes
            // loose.
            Strut(body, new Vector3(0.95f * s, -0.6f, -0.7f), new Vector3(1.7f * s, -1.85f, -0.9f), 0.08f, Palette.MetalDark);
            Strut(body, new Vector3(0.95f * s, -1.1f, -0.2f), new Vector3(1.7f * s, -1.85f, -0.9f), 0.06f, Palette.MetalDark);
            Wheel(body, new Vector3(1.75f * s, -1.9f, -0.9f), 0.34f, 0.2f);
        }
        var joint = new Vector3(0, 0.45f, -2.6f);
        var tail = TailBuilder("KA25", joint);
        Span<Section> boom = [new(-2.6f, 0.45f, 0.56f, 0.66f), new(-4.6f, 0.72f, 0.3f, 0.32f), new(-5.4f, 0.8f, 0.22f, 0.24f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Wings(tail, new Vector3(0.1f, 0.8f, -5.0f), 1.75f, 0.9f, 0.8f, 0.1f, 0, 0, skin);
        // The outer two positions come from the tailplane above: its root at 0.1 plus its span of
        // 1.75 is 1.85. The third fin stands on the centre line.
        foreach (var x in new[] { -1.85f, 0f, 1.85f })
        {
            Fin(tail, new Vector3(x, 0.35f, -5.05f), 1.3f, 1.0f, 0.75f, 0.09f, 0.25f, skin);
        }

        var root = Root("KA25", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 3.45f, 0), 3, 7.8f, 0.38f, Palette.TipWhite));
        // Three blades stand 120 degrees apart, so a phase of 60 puts each lower blade midway
        // between two upper ones. Blade count, length and width repeat the upper rotor's values
        // and should be changed in both calls. With coaxial rotors no tail rotor is added.
        root.Add(MainRotor(new Vector3(0, 2.45f, 0), 3, 7.8f, 0.38f, Palette.TipWhite, phase: 60, lower: true));
        var rackAt = new Vector3(0, -0.75f, 0.3f);
        root.Add(Rack(rackAt, 1.35f, 1.8f, 0.38f, 0.26f, Outrigger(rackAt, 1.9f, 1.35f, 1.8f, 0.38f, 0.26f, skin), Palette.SeaBlue, Palette.MetalDark));
        root.Add(Gun(new Vector3(0.95f, -0.95f, 1.6f), GunKind.MachineGun, Palette.MetalDark, 1.0f, turret: false));
        Points(root, new Vector3(0, 6f, -20f), (new Vector3(0.8f, 1.65f, -1.6f), new Vector3(0.4f, 0.2f, -1)),
            (new Vector3(-0.8f, 1.65f, -1.6f), new Vector3(-0.4f, 0.2f, -1)));
        // The factor applies to the spacing as well: the hubs at 3.45 and 2.45 end up at about
        // 3.59 and 2.55.
        return root.BakeScale(1.04f);
    }

    /// <summary>Bell AH-1W SuperCobra style: very narrow tandem gunship, two-blade rotor, chin gatling, short stub wings.</summary>
    public static ModelNode AH1W()
    {
        var skin = Camo.Splinter(Palette.GhostGrey.Scale(0.82f), Palette.GunshipGrey.Scale(0.9f), 1.1f, 3);
        // The black panel covers the upward-facing top of the nose ahead of z 3.4. The height
        // limit ends it before the tip: at z 4.4 the top is at -0.4 + 0.46 = 0.06 and turns black,
        // while at z 4.8 it is at -0.48 + 0.25 = -0.23 and keeps the camouflage.
        var paint = skin.Where((p, n) => p.Z > 3.4f && n.Y > 0.6f && p.Y > -0.1f, Palette.Black);
        var body = new MeshBuilder("AH1W_body");
        Span<Section> fus =
        [
            new(4.95f, -0.5f, 0, 0), new(4.8f, -0.48f, 0.2f, 0.25f), new(4.4f, -0.4f, 0.38f, 0.46f), new(3.8f, -0.26f, 0.48f, 0.66f),
            new(3.0f, -0.12f, 0.5f, 0.84f), new(2.0f, 0.0f, 0.52f, 0.95f), new(0.5f, 0.05f, 0.55f, 1.0f), new(-1.5f, 0.1f, 0.5f, 0.9f),
            new(-2.5f, 0.25f, 0.4f, 0.66f),
        ];
        body.Loft(fus, Profiles.Cabin, paint, true, true);
        // The step between the two seats is made inside one loft by two sections only 0.1 apart.
        // From z 2.55 to 2.45 the top jumps from 1.04 to 1.40. Spreading those two sections would
        // turn the step into a slope.
        Span<Section> canopy =
        [
            new(4.25f, 0.1f, 0.05f, 0.05f), new(3.9f, 0.3f, 0.36f, 0.25f), new(3.0f, 0.55f, 0.42f, 0.4f), new(2.55f, 0.62f, 0.42f, 0.42f),
            new(2.45f, 0.85f, 0.42f, 0.55f), new(1.55f, 0.95f, 0.42f, 0.55f), new(1.0f, 0.85f, 0.3f, 0.32f), new(0.6f, 0.8f, 0.1f, 0.1f),
        ];
        body.Loft(canopy, Profiles.Canopy, GlassPaint, true, true);
        Span<Section> hump = [new(0.7f, 1.0f, 0.42f, 0.2f), new(0.1f, 1.3f, 0.6f, 0.36f), new(-2.2f, 1.25f, 0.58f, 0.33f), new(-2.9f, 1.02f, 0.3f, 0.1f)];
        body.Loft(hump, 8, skin);
        body.Tube(new Vector3(0, 1.5f, 0), new Vector3(0, 2.2f, 0), 0.13f, 0.11f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            // Both the position and the direction take s, so the two pipes splay outward as mirror
            // images. Their open ends come to about x 0.67, y 1.62, z -2.79, close to the exhaust
            // points set at the end of the method.
            ExhaustPipe(body, new Vector3(0.45f * s, 1.35f, -2.3f), new Vector3(0.45f * s, 0.55f, -1), 0.19f, 0.6f, Palette.MetalDark);
        }
        // The stub wing belongs to the body, and the rack further down supplies only pylons. Its
        // tip is at 0.45 + 1.2 = 1.65, so the outer pylon at 1.55 still has wing above it. Shorten
        // the wing and the pylon spacing has to shrink with it.
        Wings(body, new Vector3(0.45f, -0.05f, 0.15f), 1.2f, 1.1f, 0.85f, 0.2f, -4, 0.1f, skin);
        Skids(body, 1.05f, -1.6f, -2.1f, 2.6f, -0.88f, 1.6f, -1.2f, Palette.MetalDark);
        OnSides(fus, -0.6f, 0.05f, 0.02f, (c, r, u) => Decals.Text(body, "MARINES", c, r, u, 0.22f, Palette.Black));

        var joint = new Vector3(0, 0.25f, -2.5f);
        var tail = TailBuilder("AH1W", joint);
        Span<Section> boom = [new(-2.5f, 0.25f, 0.4f, 0.66f), new(-6.0f, 0.45f, 0.25f, 0.4f), new(-8.6f, 0.62f, 0.17f, 0.26f), new(-9.1f, 0.66f, 0.14f, 0.2f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Fin(tail, new Vector3(0, 0.55f, -8.55f), 1.85f, 1.25f, 0.6f, 0.22f, 0.65f, skin);
        Wings(tail, new Vector3(0.2f, 0.42f, -5.6f), 0.9f, 0.6f, 0.45f, 0.08f, 0, 0.08f, skin);
        OnSides(boom, -4.6f, 0, 0.02f, (c, r, u) => Decals.Star(tail, c, r, u, 0.25f, Palette.Black));
        OnSides(boom, -7.4f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "165", c, r, u, 0.2f, Palette.Black));

        // The node name has an underscore that the body and tail builder names above do not have,
        // so code that looks for this root by name has to use this spelling.
        var root = Root("AH_1W", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 2.3f, 0), 2, 7.3f, 0.7f, Palette.TipYellow, phase: 30, hubRadius: 0.36f));
        root.Add(TailRotor(new Vector3(0.26f, 2.0f, -9.1f), 1.45f, 0.28f, [0, 180], false, Palette.TipYellow));
        var rackAt = new Vector3(0, -0.15f, 0.15f);
        root.Add(Rack(rackAt, 1.05f, 1.55f, 0.42f, 0.3f, WingPylons(rackAt, 1.05f, 1.55f, 0.42f, 0.3f, skin), Palette.GunshipGrey, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -0.95f, 4.0f), GunKind.Gatling, Palette.GunshipGrey, 1.5f));
        Points(root, new Vector3(0, 5f, -23f), (new Vector3(0.72f, 1.6f, -2.85f), new Vector3(0.45f, 0.55f, -1)),
            (new Vector3(-0.72f, 1.6f, -2.85f), new Vector3(-0.45f, 0.55f, -1)));
        return root;
    }

    /// <summary>Mil Mi-28 style: heavy stepped tandem gunship, five-blade rotor, big chin cannon, stub wings, fixed gear.</summary>
    public static ModelNode MI28()
    {
        var skin = Camo.Digital(0.55f, 31, Palette.PixelGrey, Palette.PixelGreen, Palette.PixelDark, Palette.PixelBlack);
        var body = new MeshBuilder("MI28_body");
        Span<Section> fus =
        [
            new(5.75f, -0.5f, 0, 0), new(5.6f, -0.46f, 0.3f, 0.34f), new(5.15f, -0.36f, 0.56f, 0.6f), new(4.3f, -0.2f, 0.72f, 0.86f),
            new(3.0f, 0.0f, 0.8f, 1.06f), new(1.5f, 0.1f, 0.86f, 1.15f), new(0.0f, 0.1f, 0.86f, 1.15f), new(-1.5f, 0.12f, 0.8f, 1.05f),
            new(-2.8f, 0.3f, 0.6f, 0.76f), new(-3.6f, 0.45f, 0.45f, 0.56f),
        ];
        body.Loft(fus, Profiles.Cabin, skin, true, true);
        // The canopy is two lofts, and the step comes from their different heights. The front one
        // ends at z 3.35 and the rear one starts at 3.4, so they overlap by 0.05 and no slit shows
        // between them. Both are separate shells of glass, which is why the fuselage itself needs
        // no glazed zone.
        Span<Section> front = [new(4.95f, 0.05f, 0.1f, 0.05f), new(4.55f, 0.35f, 0.5f, 0.35f), new(3.55f, 0.55f, 0.56f, 0.45f), new(3.35f, 0.55f, 0.56f, 0.45f)];
        Span<Section> rear = [new(3.4f, 0.7f, 0.56f, 0.45f), new(3.05f, 1.05f, 0.56f, 0.55f), new(2.1f, 1.15f, 0.56f, 0.55f), new(1.5f, 1.0f, 0.4f, 0.3f)];
        body.Loft(front, Profiles.Canopy, GlassPaint, false, true);
        body.Loft(rear, Profiles.Canopy, GlassPaint, false, true);
        body.Sphere(new Vector3(0, -0.55f, 5.35f), new Vector3(0.3f, 0.3f, 0.3f), 8, 5, Palette.MetalDark);
        Span<Section> pylon = [new(1.4f, 1.2f, 0.4f, 0.1f), new(0.8f, 1.5f, 0.6f, 0.4f), new(-1.8f, 1.45f, 0.55f, 0.36f), new(-2.8f, 1.2f, 0.3f, 0.1f)];
        body.Loft(pylon, 8, skin);
        body.Tube(new Vector3(0, 1.7f, 0), new Vector3(0, 2.5f, 0), 0.15f, 0.13f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            var x = 1.0f * s;
            Span<Section> nac = [new(1.3f, 1.12f, 0.3f, 0.3f, x), new(1.0f, 1.12f, 0.42f, 0.42f, x), new(-1.4f, 1.12f, 0.42f, 0.42f, x), new(-1.9f, 1.05f, 0.3f, 0.3f, x)];
            body.Loft(nac, 8, skin.Where((p, n) => n.Z > 0.9f, Palette.MetalDark));
            // The pipe starts inside the nacelle and turns outward and down. Its end works out at
            // about (1.45, 0.67, -2.08) on the positive side, and the exhaust point at the end of
            // the method is (1.45, 0.65, -2.1).
            ExhaustPipe(body, new Vector3(1.15f * s, 1.0f, -1.75f), new Vector3(0.55f * s, -0.6f, -0.6f), 0.22f, 0.55f, Palette.MetalDark);
            // Main gear leg and wheel.
            Strut(body, new Vector3(0.7f * s, -0.85f, 2.2f), new Vector3(1.2f * s, -1.95f, 2.0f), 0.09f, Palette.MetalDark);
            Strut(body, new Vector3(0.75f * s, -0.6f, 1.2f), new Vector3(1.2f * s, -1.95f, 2.0f), 0.07f, Palette.MetalDark);
            Wheel(body, new Vector3(1.3f * s, -2.0f, 2.0f), 0.36f, 0.22f);
            // The pod straddles the wing tip, which the Wings call after this loop puts at 0.8 +
            // 1.65 = 2.45. Change the root or span there and this x of 2.55 has to follow.
            body.Box(new Vector3(2.55f * s, 0.05f, -0.05f), new Vector3(0.3f, 0.3f, 1.2f), Palette.PixelDark);
        }
        Wings(body, new Vector3(0.8f, 0.15f, 0.0f), 1.65f, 1.5f, 1.2f, 0.26f, -5, 0.1f, skin);
        OnSides(fus, -2.2f, 0.15f, 0.02f, (c, r, u) => Decals.Text(body, "12", c, r, u, 0.5f, Palette.TipYellow));

        var joint = new Vector3(0, 0.45f, -3.6f);
        var tail = TailBuilder("MI28", joint);
        Span<Section> boom = [new(-3.6f, 0.45f, 0.45f, 0.56f), new(-7.5f, 0.78f, 0.28f, 0.32f), new(-9.9f, 0.98f, 0.2f, 0.24f), new(-10.5f, 1.02f, 0.16f, 0.2f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Fin(tail, new Vector3(0, 0.85f, -9.85f), 2.45f, 1.55f, 0.85f, 0.28f, 0.75f, skin);
        Wings(tail, new Vector3(0.12f, 0.95f, -9.3f), 1.35f, 0.85f, 0.6f, 0.1f, 0, 0.1f, skin);
        Strut(tail, new Vector3(0, 0.7f, -8.3f), new Vector3(0, -1.6f, -8.5f), 0.08f, Palette.MetalDark);
        Wheel(tail, new Vector3(0, -1.65f, -8.55f), 0.25f, 0.16f);

        var root = Root("MI28", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 2.6f, 0), 5, 8.6f, 0.5f, Palette.TipWhite, hubRadius: 0.42f));
        // Four blades set as two crossed pairs instead of evenly: the gaps go 38, 142, 38 and 142
        // degrees. Each pair is still a straight line through the hub, as 0 and 180 or 38 and 218.
        root.Add(TailRotor(new Vector3(0.34f, 3.0f, -10.5f), 1.9f, 0.26f, [0, 38, 180, 218], false, Palette.TipWhite));
        var rackAt = new Vector3(0, 0.0f, 0.0f);
        root.Add(Rack(rackAt, 1.5f, 2.2f, 0.5f, 0.42f, WingPylons(rackAt, 1.5f, 2.2f, 0.5f, 0.42f, skin), Palette.PixelDark, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -0.95f, 4.3f), GunKind.Cannon, Palette.PixelDark, 2.4f));
        Points(root, new Vector3(0, 6f, -26f), (new Vector3(1.45f, 0.65f, -2.1f), new Vector3(0.55f, -0.6f, -0.6f)),
            (new Vector3(-1.45f, 0.65f, -2.1f), new Vector3(-0.55f, -0.6f, -0.6f)));
        return root;
    }

    /// <summary>Kamov Ka-50 style: black single-seat attack helicopter, coaxial rotors, side cannon, wide stub wings.</summary>
    public static ModelNode KA50()
    {
        var skin = new Paint(Palette.SharkBlack).Belly(Palette.SharkGrey, -0.5f);
        var body = new MeshBuilder("KA50_body");
        Span<Section> fus =
        [
            new(6.25f, -0.4f, 0, 0), new(6.1f, -0.37f, 0.26f, 0.3f), new(5.6f, -0.28f, 0.5f, 0.56f), new(4.8f, -0.12f, 0.66f, 0.8f),
            new(3.6f, 0.05f, 0.75f, 1.0f), new(2.2f, 0.1f, 0.8f, 1.1f), new(0.5f, 0.1f, 0.8f, 1.1f), new(-1.2f, 0.15f, 0.72f, 1.0f),
            new(-2.5f, 0.35f, 0.55f, 0.75f), new(-3.2f, 0.5f, 0.42f, 0.56f),
        ];
        body.Loft(fus, Profiles.Cabin, skin, true, true);
        Span<Section> canopy = [new(4.75f, 0.3f, 0.1f, 0.05f), new(4.35f, 0.6f, 0.52f, 0.38f), new(3.1f, 0.82f, 0.56f, 0.5f), new(2.6f, 0.7f, 0.4f, 0.3f)];
        body.Loft(canopy, Profiles.Canopy, GlassPaint, false, true);
        Decals.Disc(body, new Vector3(0, -0.3f, 5.93f), -Vector3.UnitX, Vector3.UnitY, 0.22f, Palette.Glass, 8);
        Span<Section> pylon = [new(1.4f, 1.15f, 0.4f, 0.1f), new(0.8f, 1.45f, 0.6f, 0.38f), new(-1.6f, 1.4f, 0.55f, 0.34f), new(-2.5f, 1.15f, 0.3f, 0.1f)];
        body.Loft(pylon, 8, skin);
        // One long mast serves both rotors. It passes through the lower hub at 2.45 and stops at
        // 3.4, just below the upper hub at 3.45.
        body.Tube(new Vector3(0, 1.7f, 0), new Vector3(0, 3.4f, 0), 0.15f, 0.12f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            var x = 0.9f * s;
            Span<Section> nac = [new(1.2f, 1.05f, 0.28f, 0.28f, x), new(0.9f, 1.05f, 0.38f, 0.38f, x), new(-1.4f, 1.05f, 0.38f, 0.38f, x), new(-1.8f, 1.0f, 0.26f, 0.26f, x)];
            body.Loft(nac, 8, skin.Where((p, n) => n.Z > 0.9f, Palette.MetalDark));
            ExhaustPipe(body, new Vector3(1.05f * s, 0.95f, -1.65f), new Vector3(0.6f * s, -0.4f, -0.7f), 0.2f, 0.45f, Palette.MetalDark);
            // The box is centred exactly on the wing tip: root 0.75 plus span 2.95, from the Wings
            // call below, makes 3.7.
            body.Box(new Vector3(3.7f * s, 0.0f, 0.3f), new Vector3(0.3f, 0.32f, 1.3f), Palette.SharkGrey);
            Strut(body, new Vector3(0.6f * s, -0.9f, -0.6f), new Vector3(1.1f * s, -1.9f, -0.6f), 0.08f, Palette.MetalDark);
            Wheel(body, new Vector3(1.2f * s, -1.95f, -0.6f), 0.34f, 0.22f);
        }
        Strut(body, new Vector3(0, -0.9f, 4.2f), new Vector3(0, -1.9f, 4.3f), 0.08f, Palette.MetalDark);
        Wheel(body, new Vector3(0, -1.95f, 4.3f), 0.28f, 0.16f);
        Wings(body, new Vector3(0.75f, 0.05f, 0.3f), 2.95f, 1.45f, 1.1f, 0.24f, -2, 0.15f, skin);
        OnSides(fus, -1.5f, 0.15f, 0.02f, (c, r, u) => Decals.Text(body, "25", c, r, u, 0.5f, Palette.White));

        var joint = new Vector3(0, 0.5f, -3.2f);
        var tail = TailBuilder("KA50", joint);
        Span<Section> boom = [new(-3.2f, 0.5f, 0.42f, 0.56f), new(-6.5f, 0.72f, 0.26f, 0.32f), new(-8.9f, 0.85f, 0.18f, 0.22f), new(-9.4f, 0.88f, 0.14f, 0.18f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Wings(tail, new Vector3(0.1f, 0.8f, -7.6f), 1.55f, 0.9f, 0.75f, 0.1f, 0, 0.05f, skin);
        foreach (var s in new[] { -1f, 1f })
        {
            // The side fins stand slightly inside the tailplane's tips, which are at 0.1 + 1.55 =
            // 1.65, so the two shapes meet without a gap. The larger centre fin is added
            // separately after the loop.
            Fin(tail, new Vector3(1.62f * s, 0.45f, -7.65f), 0.8f, 0.8f, 0.6f, 0.07f, 0.15f, skin);
        }
        Fin(tail, new Vector3(0, 0.8f, -8.75f), 1.7f, 1.3f, 0.7f, 0.2f, 0.65f, skin);
        // Scaling the sideways axis by 0.8 and the upright one by 0.04 turns the decal into a thin
        // stripe running along the boom, below the lettering that follows.
        OnSides(boom, -4.4f, -0.22f, 0.02f, (c, r, u) => tail.Decal(c, r * 0.8f, u * 0.04f, Palette.White));
        OnSides(boom, -5.2f, 0, 0.02f, (c, r, u) => Decals.Text(tail, "KA", c, r, u, 0.2f, Palette.SharkGrey));

        var root = Root("KA50", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 3.45f, 0), 3, 7.25f, 0.45f, Palette.TipYellow, bladeColor: Palette.SharkGrey));
        // The blade colour is given to both rotors because each call stands alone; leaving it out
        // of one would give the pair different blades. The phase of 60 staggers the three blades
        // against the upper set.
        root.Add(MainRotor(new Vector3(0, 2.45f, 0), 3, 7.25f, 0.45f, Palette.TipYellow, phase: 60, lower: true, bladeColor: Palette.SharkGrey));
        var rackAt = new Vector3(0, -0.05f, 0.3f);
        root.Add(Rack(rackAt, 1.6f, 2.75f, 0.45f, 0.38f, WingPylons(rackAt, 1.6f, 2.75f, 0.45f, 0.38f, skin), Palette.SharkGrey, Palette.MetalDark));
        // The cannon is mounted on the positive x side only, just outside the hull half width of
        // 0.8, and does not turn as a turret.
        root.Add(Gun(new Vector3(0.9f, -0.5f, 1.8f), GunKind.Cannon, Palette.SharkGrey, 2.6f, turret: false));
        Points(root, new Vector3(0, 6f, -23f), (new Vector3(1.35f, 0.7f, -1.95f), new Vector3(0.6f, -0.4f, -0.7f)),
            (new Vector3(-1.35f, 0.7f, -1.95f), new Vector3(-0.6f, -0.4f, -0.7f)));
        return root;
    }

    /// <summary>Boeing AH-64 Apache style: nose sensor turret, flat-plate tandem canopy, side sponsons, chain gun under the belly.</summary>
    public static ModelNode Apache64()
    {
        var skin = new Paint(Palette.ApacheGreen).Belly(Palette.ApacheDark, -0.4f);
        var body = new MeshBuilder("APACHE64_body");
        // This is the one fuselage here that does not start from a zero-sized section: it ends in
        // a blunt face at z 5.0. The sight turret below hides that face, so making the turret
        // smaller or moving it forward would expose it.
        Span<Section> fus =
        [
            new(5.0f, -0.3f, 0.32f, 0.38f), new(4.6f, -0.22f, 0.46f, 0.56f), new(3.8f, -0.08f, 0.55f, 0.76f), new(2.6f, 0.0f, 0.58f, 0.92f),
            new(1.0f, 0.05f, 0.6f, 1.0f), new(-0.8f, 0.1f, 0.58f, 0.95f), new(-2.0f, 0.22f, 0.5f, 0.75f), new(-3.0f, 0.35f, 0.4f, 0.55f),
        ];
        body.Loft(fus, Profiles.Cabin, skin.Where((p, n) => p.Z > 4.2f && n.Y > 0.6f, Palette.Black), true, true);
        // As on the MI28, the canopy is split in two and overlaps by 0.05, with the front ending
        // at z 3.3 and the rear starting at 3.35. The rear roof climbs to 1.5 at z 3.0, against
        // 0.96 at the end of the front part.
        Span<Section> front = [new(4.7f, 0.2f, 0.1f, 0.05f), new(4.35f, 0.45f, 0.46f, 0.3f), new(3.45f, 0.6f, 0.5f, 0.36f), new(3.3f, 0.6f, 0.5f, 0.36f)];
        Span<Section> rear = [new(3.35f, 0.72f, 0.5f, 0.36f), new(3.0f, 1.05f, 0.52f, 0.45f), new(2.0f, 1.12f, 0.52f, 0.45f), new(1.4f, 1.0f, 0.36f, 0.25f)];
        body.Loft(front, Profiles.Canopy, GlassPaint, false, true);
        body.Loft(rear, Profiles.Canopy, GlassPaint, false, true);
        // Target sight turret on the nose, night sight on top of it.
        body.Tube(new Vector3(0, -0.85f, 5.25f), new Vector3(0, 0.05f, 5.25f), 0.42f, 0.42f, 10, Palette.ApacheDark);
        body.Box(new Vector3(0, -0.5f, 5.62f), new Vector3(0.36f, 0.3f, 0.1f), Palette.Glass);
        body.Box(new Vector3(0, -0.05f, 5.6f), new Vector3(0.5f, 0.2f, 0.1f), Palette.Glass);
        body.Sphere(new Vector3(0, 0.28f, 5.2f), new Vector3(0.22f, 0.2f, 0.22f), 8, 5, Palette.ApacheDark);
        Span<Section> pylon = [new(1.2f, 1.1f, 0.35f, 0.1f), new(0.7f, 1.35f, 0.5f, 0.32f), new(-1.6f, 1.3f, 0.48f, 0.3f), new(-2.5f, 1.05f, 0.28f, 0.1f)];
        body.Loft(pylon, 8, skin);
        body.Tube(new Vector3(0, 1.55f, 0), new Vector3(0, 2.35f, 0), 0.14f, 0.12f, 6, Palette.MetalDark);
        foreach (var s in new[] { -1f, 1f })
        {
            // Sponsons along the cabin sides.
            body.TaperedBox(new Vector3(0.72f * s, -0.75f, 1.1f), new Vector2(0.42f, 3.6f), new Vector2(0.36f, 3.3f), 0.75f, new Vector2(-0.03f * s, -0.1f), skin);
            var x = 1.0f * s;
            Span<Section> nac = [new(0.9f, 0.85f, 0.3f, 0.3f, x), new(0.6f, 0.85f, 0.4f, 0.42f, x), new(-1.5f, 0.85f, 0.4f, 0.42f, x), new(-1.9f, 0.85f, 0.34f, 0.36f, x)];
            body.Loft(nac, 8, skin.Where((p, n) => n.Z > 0.9f, Palette.Black));
            // This block covers the rear of the nacelle and takes the place of an exhaust pipe.
            // Its outer face is at 1.2 + 0.25 = 1.45, and the exhaust points at x 1.5 sit just
            // outside it, blowing sideways and back.
            body.Box(new Vector3(1.2f * s, 0.85f, -2.15f), new Vector3(0.5f, 0.5f, 0.6f), Palette.ApacheDark);
            Strut(body, new Vector3(0.8f * s, -0.7f, 2.4f), new Vector3(1.2f * s, -1.95f, 2.85f), 0.09f, Palette.MetalDark);
            Wheel(body, new Vector3(1.3f * s, -2.0f, 2.85f), 0.38f, 0.24f);
        }
        // The wing reaches 0.6 + 2.0 = 2.6, which covers the outer pylons at 2.3. The rack below
        // hangs from it through WingPylons, so the two need to be changed together.
        Wings(body, new Vector3(0.6f, 0.3f, -0.1f), 2.0f, 1.35f, 1.1f, 0.24f, 0, 0.1f, skin);
        OnSides(fus, -1.6f, 0.0f, 0.02f, (c, r, u) => Decals.Text(body, "ARMY", c, r, u, 0.26f, Palette.Black));

        var joint = new Vector3(0, 0.35f, -3.0f);
        var tail = TailBuilder("APACHE64", joint);
        Span<Section> boom = [new(-3.0f, 0.35f, 0.4f, 0.55f), new(-6.5f, 0.6f, 0.28f, 0.38f), new(-8.8f, 0.8f, 0.2f, 0.3f), new(-9.4f, 0.85f, 0.16f, 0.24f)];
        tail.Loft(boom, Profiles.Cabin, skin, true, true);
        Fin(tail, new Vector3(0, 0.7f, -8.9f), 2.1f, 1.3f, 0.75f, 0.26f, 0.6f, skin);
        Wings(tail, new Vector3(0.12f, 0.65f, -9.15f), 1.6f, 0.8f, 0.7f, 0.08f, 0, 0, skin);
        OnSides(boom, -5.0f, 0, 0.02f, (c, r, u) => Decals.Star(tail, c, r, u, 0.26f, Palette.Black));
        Strut(tail, new Vector3(0, 0.5f, -8.2f), new Vector3(0, -1.65f, -8.4f), 0.08f, Palette.MetalDark);
        Wheel(tail, new Vector3(0, -1.7f, -8.45f), 0.24f, 0.15f);

        var root = Root("APACHE64", Tags.Player, body, tail, joint);
        root.Add(MainRotor(new Vector3(0, 2.45f, 0), 4, 7.3f, 0.52f, Palette.TipWhite));
        // Two straight pairs cross at 55 degrees here, leaving gaps of 55 and 125 in turn. When
        // changing the angle, keep the third and fourth values 180 above the first and second so
        // that each pair stays in line.
        root.Add(TailRotor(new Vector3(-0.3f, 2.45f, -9.25f), 1.4f, 0.25f, [0, 55, 180, 235], true, Palette.TipWhite));
        var rackAt = new Vector3(0, 0.15f, -0.1f);
        root.Add(Rack(rackAt, 1.55f, 2.3f, 0.48f, 0.38f, WingPylons(rackAt, 1.55f, 2.3f, 0.48f, 0.38f, skin), Palette.ApacheDark, Palette.MetalDark));
        root.Add(Gun(new Vector3(0, -1.25f, 3.1f), GunKind.Cannon, Palette.ApacheDark, 1.6f));
        Points(root, new Vector3(0, 6f, -25f), (new Vector3(1.5f, 0.85f, -2.3f), new Vector3(0.7f, 0, -0.7f)),
            (new Vector3(-1.5f, 0.85f, -2.3f), new Vector3(-0.7f, 0, -0.7f)));
        return root;
    }
}
