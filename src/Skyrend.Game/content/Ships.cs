/*
 * Builds three warship models in code, a fresh node tree on each call. Destroyer, LandingShip and
 * MissileBoat each draw hull, superstructure and markings into one MeshBuilder, hang the result on
 * the root as a Body node at the origin, then add turrets and a radar at positions given in the
 * same hull coordinates. NavalGun, Ciws and Canisters share one nesting: a head node, a
 * TurretBarrel child that carries the barrels or tubes, and numbered muzzle nodes under that.
 * Other code finds these parts by name, as Wrecks does for turrets and the radar, so names and
 * nesting must stay as they are.
 */
using System.Numerics;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Enemy warships. Origin at the waterline amidships (y = 0 is the sea surface), bow along +z. Turrets follow the
/// ground units' layout: "HeadPart" naval guns, "Gun" close-in guns, "TurrelRocket" missile launchers, each with
/// "Qiangguan" and "MissileOuter1".. beneath; an aft turret rests facing astern.
/// </summary>
public static class Ships
{
    static readonly Paint Red = Palette.EnemyRed;

    /// <summary>A hull section from its deck and keel heights.</summary>
    static Section H(float z, float halfBeam, float deck, float keel) => new(z, (deck + keel) / 2, halfBeam, (deck - keel) / 2);

    /// <summary>
    /// The tests run in order: an upward face above deckLevel becomes deck, then anything below y =
    /// 0.4 turns dark, a band that reaches slightly above the waterline. Pass a deckLevel below the
    /// hull's lowest deck; the destroyer gives 4.5 for decks from 5.2 to 8.0.
    /// </summary>
    static Paint HullPaint(float deckLevel) =>
        new Paint((p, n) => n.Y > 0.85f && p.Y > deckLevel ? Palette.ShipDeck : p.Y < 0.4f ? Palette.ShipHullDark : Palette.ShipGrey);

    /// <summary>Destroyer in the Sovremenny mould ("XianDai_ship"): twin gun houses fore and aft, canister launchers, one big funnel.</summary>
    public static ModelNode Destroyer()
    {
        var b = new MeshBuilder("destroyer_hull");
        // Sections run from stern to bow in rising z. H turns deck and keel into centre and half
        // height: 5.2 and -2.5 give 1.35 and 3.85. Fittings on the open deck depend on these
        // numbers: at z = 32 the deck lies between 6.3 and 7.0, about 6.9, which is the height of
        // the forward gun.
        Span<Section> hull =
        [
            H(-48, 4.6f, 5.2f, -2.5f), H(-35, 5.5f, 5.5f, -3.6f), H(-10, 6.0f, 6.0f, -4.0f), H(20, 6.0f, 6.3f, -4.0f), H(34, 5.0f, 7.0f, -3.8f),
            H(44, 2.8f, 7.6f, -2.5f), H(50, 0.25f, 8.0f, 1.5f),
        ];
        b.Loft(hull, Profiles.Hull, HullPaint(4.5f), true, true);
        Decals.BothSides(new Vector3(4.15f, 5.0f, 39f), (c, r, u) => Decals.Text(b, "754", c, r, u, 1.6f, Red));
        var grey = new Paint(Palette.ShipGrey);
        // The normal test keeps glass on near-vertical faces. The two height bands match the two
        // blocks below: 9.3 to 9.9 falls in the lower one (6.1 to 10.1), 12.6 to 13.4 in the
        // bridge (10.1 to 13.7). Move a block and its band must move too.
        var windows = grey.Where((p, n) => n.Y < 0.3f && n.Y > -0.3f && ((p.Y > 12.6f && p.Y < 13.4f) || (p.Y > 9.3f && p.Y < 9.9f)), Palette.Glass);
        // Forward superstructure, bridge and mast.
        b.TaperedBox(new Vector3(0, 6.1f, 15), new Vector2(9.5f, 15), new Vector2(9, 14), 4.0f, default, windows);
        // Each block starts where the one beneath ends: 6.1 + 4.0 = 10.1, then 10.1 + 3.6 = 13.7
        // for the mast, whose top is 22.7. Changing one height leaves a gap or overlap in
        // everything above it.
        b.TaperedBox(new Vector3(0, 10.1f, 18), new Vector2(8, 8), new Vector2(7, 6.5f), 3.6f, new Vector2(0, -0.5f), windows);
        b.TaperedBox(new Vector3(0, 13.7f, 13), new Vector2(3.2f, 3.2f), new Vector2(1.2f, 1.2f), 9.0f, default, Palette.ShipGrey);
        b.Box(new Vector3(0, 19.5f, 13), new Vector3(7, 0.3f, 0.4f), Palette.MetalDark);
        b.Tube(new Vector3(0, 22.7f, 13), new Vector3(0, 27f, 13), 0.15f, 0.1f, 6, Palette.MetalDark);
        // Funnel with a red cap, the mid-ship deckhouse and the aft hangar.
        b.TaperedBox(new Vector3(0, 6.0f, -3), new Vector2(8, 14), new Vector2(7.5f, 13), 3.2f, default, grey);
        b.TaperedBox(new Vector3(0, 9.2f, -3), new Vector2(4.2f, 7), new Vector2(3.4f, 5.5f), 6.0f, new Vector2(0, -0.6f), grey.Where((p, _) => p.Y > 13.6f, Red));
        // The black slab closes the funnel top: the funnel ends at 9.2 + 6.0 = 15.2, and its top
        // is shifted 0.6 aft, from z = -3 to -3.6.
        b.Box(new Vector3(0, 15.25f, -3.6f), new Vector3(3.0f, 0.1f, 5.0f), Palette.Black);
        b.TaperedBox(new Vector3(0, 5.6f, -21), new Vector2(9, 13), new Vector2(8.6f, 12), 4.4f, default, grey);
        // The hangar's rear foot is at z = -21 - 6.5 = -27.5, so this thin panel stands just
        // outside it and is not buried in the wall.
        b.Box(new Vector3(0, 7.4f, -27.55f), new Vector3(6, 3.4f, 0.1f), Palette.ShipHullDark);
        b.TaperedBox(new Vector3(0, 10.0f, -18), new Vector2(2.4f, 2.4f), new Vector2(0.9f, 0.9f), 6.0f, default, Palette.ShipGrey);
        // Flight deck marking.
        Decals.Disc(b, new Vector3(0, 5.55f, -37), Vector3.UnitX, Vector3.UnitZ, 4.0f, Palette.White, 16);
        // A deck-coloured disc over a larger white one leaves a ring 0.4 wide. The disc, the cover
        // and the letter rise in steps of 0.05 so that they don't fight for the same depth; the
        // lowest must also clear the deck, which slopes up to about 5.54 at the disc's forward
        // edge.
        Decals.Disc(b, new Vector3(0, 5.6f, -37), Vector3.UnitX, Vector3.UnitZ, 3.6f, Palette.ShipDeck, 16);
        Decals.Text(b, "H", new Vector3(0, 5.65f, -37), Vector3.UnitX, Vector3.UnitZ, 3.0f, Palette.White);

        var root = new ModelNode("destroyer") { Tag = Tags.Destroyer };
        // The body sits at zero offset, so the turret positions below can be read directly against
        // the hull dimensions above.
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        root.Add(NavalGun(new Vector3(0, 6.9f, 32), twin: true, aft: false));
        root.Add(NavalGun(new Vector3(0, 5.5f, -42), twin: true, aft: true));
        root.Add(Canisters(new Vector3(3.4f, 6.6f, 25.5f), 2, 8f));
        root.Add(Canisters(new Vector3(-3.4f, 6.6f, 25.5f), 2, 8f));
        foreach (var (x, z) in new[] { (3.8f, 9.5f), (-3.8f, 9.5f), (3.6f, -15f), (-3.6f, -15f) })
        {
            // The two heights are the roofs the guns stand on: 10.1 for the forward superstructure
            // and 5.6 + 4.4 = 10.0 for the aft hangar.
            root.Add(Ciws(new Vector3(x, z > 0 ? 10.1f : 10.0f, z)));
        }
        root.Add(Radar(new Vector3(0, 22.8f, 13), 4.5f));
        return root;
    }

    /// <summary>Amphibious assault ship ("LiangXI_ship"): full-length flight deck, island to starboard, stern dock gate.</summary>
    public static ModelNode LandingShip()
    {
        var b = new MeshBuilder("landingShip_hull");
        var paint = HullPaint(13.5f).Where((p, n) => n.Y > 0.85f && p.Y > 14f, Palette.ShipDeck);
        Span<Section> hull =
        [
            H(-62, 9.5f, 14.5f, -4.5f), H(-40, 10.2f, 14.5f, -6.0f), H(20, 10.2f, 14.5f, -6.0f), H(42, 8.0f, 14.8f, -5.5f), H(56, 4.5f, 15f, -3.0f),
            H(64, 1.0f, 15f, 2.0f),
        ];
        b.Loft(hull, Profiles.Hull, paint, true, true);
        // The flight deck overhangs the hull a little.
        b.Box(new Vector3(0, 15.0f, -4), new Vector3(22, 1.0f, 112), new Paint(Palette.ShipGrey).Where((_, n) => n.Y > 0.9f, Palette.ShipDeck));
        // The hull ends at z = -62, so the gate is centred 0.06 beyond it to stay visible.
        b.Box(new Vector3(0, 3.5f, -62.06f), new Vector3(12, 7, 0.1f), Palette.ShipHullDark);
        for (var z = -52f; z < 48; z += 8)
        {
            // The deck slab is 1.0 thick around y = 15, so its top is 15.5; markings start at
            // 15.54 to stay clear of it. The loop places dashes from z = -52 to 44.
            b.Decal(new Vector3(0, 15.54f, z), Vector3.UnitX * 0.25f, Vector3.UnitZ * 2.0f, Palette.White);
        }
        foreach (var z in new[] { -40f, -20f, 0f, 20f })
        {
            Decals.Disc(b, new Vector3(-5, 15.54f, z), Vector3.UnitX, Vector3.UnitZ, 3.0f, Palette.White, 12);
            // The cover disc hides the middle of the white one and leaves a ring 0.3 wide. It has
            // to be the higher of the two, or the spot would show as solid white.
            Decals.Disc(b, new Vector3(-5, 15.58f, z), Vector3.UnitX, Vector3.UnitZ, 2.7f, Palette.ShipDeck, 12);
        }
        Decals.BothSides(new Vector3(10.25f, 9.0f, 45f), (c, r, u) => Decals.Text(b, "31", c, r, u, 3.5f, Red));
        // The two bands don't overlap, so the order of the rules doesn't matter: red at 20.5 to
        // 21.5 falls in the lower block (15.5 to 23.5), glass at 25.5 to 26.6 in the upper (23.5
        // to 27.5). Red has no normal test.
        var island = new Paint(Palette.ShipGrey).Where((p, n) => n.Y < 0.3f && n.Y > -0.3f && p.Y > 25.5f && p.Y < 26.6f, Palette.Glass)
            .Where((p, _) => p.Y > 20.5f && p.Y < 21.5f, Red);
        b.TaperedBox(new Vector3(8.0f, 15.5f, 2), new Vector2(5, 30), new Vector2(4.4f, 26), 8.0f, default, island);
        b.TaperedBox(new Vector3(8.0f, 23.5f, 5), new Vector2(4.4f, 16), new Vector2(4, 12), 4.0f, default, island);
        b.TaperedBox(new Vector3(8.0f, 27.5f, 4), new Vector2(2.2f, 2.2f), new Vector2(0.8f, 0.8f), 8.0f, default, Palette.ShipGrey);
        b.Box(new Vector3(8.0f, 33f, 4), new Vector3(6, 0.3f, 0.4f), Palette.MetalDark);

        var root = new ModelNode("landingShip") { Tag = Tags.LandingShip };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        // Every turret here stands at 15.5, the top of the flight deck slab, not at the hull's own
        // deck height.
        root.Add(Ciws(new Vector3(-8.5f, 15.5f, 52)));
        root.Add(Ciws(new Vector3(8.5f, 15.5f, -56)));
        root.Add(Canisters(new Vector3(-9.5f, 15.5f, -50), 2, 4.5f));
        root.Add(Canisters(new Vector3(9.5f, 15.5f, 40), 2, 4.5f));
        root.Add(Radar(new Vector3(8.0f, 35.5f, 4), 5f));
        return root;
    }

    /// <summary>Fast missile boat ("Daodanting_ship"): a bow gun, four missile canisters aft, a close-in gun on the stern.</summary>
    public static ModelNode MissileBoat()
    {
        var b = new MeshBuilder("missileBoat_hull");
        Span<Section> hull =
        [
            H(-20, 3.6f, 2.4f, -1.2f), H(-10, 4.1f, 2.5f, -1.8f), H(5, 4.2f, 2.7f, -1.9f), H(13, 3.4f, 3.1f, -1.6f), H(19, 1.8f, 3.5f, -0.8f),
            H(22.5f, 0.2f, 3.8f, 1.0f),
        ];
        b.Loft(hull, Profiles.Hull, HullPaint(2.0f), true, true);
        Decals.BothSides(new Vector3(3.52f, 1.6f, 15f), (c, r, u) => Decals.Text(b, "955", c, r, u, 0.9f, Red));
        // Glass goes only on faces that look toward the bow. Both blocks take this paint, but the
        // lower one ends at y = 5.0, below the band, and stays grey.
        var windows = new Paint(Palette.ShipGrey).Where((p, n) => n.Z > 0.2f && p.Y > 5.2f && p.Y < 5.8f, Palette.Glass);
        b.TaperedBox(new Vector3(0, 2.5f, 1), new Vector2(5.5f, 12), new Vector2(5, 10), 2.5f, new Vector2(0, -0.5f), windows);
        b.TaperedBox(new Vector3(0, 5.0f, 2.5f), new Vector2(4.2f, 4.5f), new Vector2(3.4f, 3.2f), 1.3f, new Vector2(0, -0.4f), windows);
        b.TaperedBox(new Vector3(0, 6.3f, 0.5f), new Vector2(1.4f, 1.4f), new Vector2(0.5f, 0.5f), 5.5f, default, Palette.ShipGrey);
        b.Box(new Vector3(0, 10.0f, 0.5f), new Vector3(3.5f, 0.2f, 0.25f), Palette.MetalDark);
        b.Box(new Vector3(0, 3.0f, -9f), new Vector3(1.6f, 1.0f, 4), Palette.ShipGrey);

        var root = new ModelNode("missileBoat") { Tag = Tags.MissileBoat };
        root.Add(PartNames.Body, Vector3.Zero, b.Build());
        root.Add(NavalGun(new Vector3(0, 3.3f, 13.5f), twin: false, aft: false));
        root.Add(Canisters(new Vector3(2.2f, 2.6f, -7f), 2, 6.5f));
        root.Add(Canisters(new Vector3(-2.2f, 2.6f, -7f), 2, 6.5f));
        root.Add(Ciws(new Vector3(0, 3.5f, -13.5f)));
        // The radar height is the mast top, 6.3 + 5.5 = 11.8; change the two together.
        root.Add(Radar(new Vector3(0, 11.8f, 0.5f), 2.4f));
        return root;
    }

    /// <summary>A gun house "HeadPart" with one or two barrels.</summary>
    static ModelNode NavalGun(Vector3 at, bool twin, bool aft)
    {
        // A single-barrel house is built at three quarters size. The ring height, the house floor,
        // the breech sleeves and the barrel thickness are not scaled.
        var scale = twin ? 1f : 0.75f;
        var house = new MeshBuilder("gun_house");
        house.Tube(Vector3.Zero, new Vector3(0, 0.5f, 0), 2.0f * scale, 2.0f * scale, 10, Palette.ShipGrey);
        // Four floor corners, then the four roof corners in the same order. The floor at 0.4 lies
        // inside the ring, which ends at 0.5, so no gap shows. The roof's front edge is set back
        // from 2.4 to 0.8, which slopes the face too steeply to pass the red roof test below.
        Span<Vector3> c =
        [
            new(-1.7f * scale, 0.4f, -2.0f * scale), new(1.7f * scale, 0.4f, -2.0f * scale), new(1.7f * scale, 0.4f, 2.4f * scale), new(-1.7f * scale, 0.4f, 2.4f * scale),
            new(-1.4f * scale, 2.4f * scale, -1.8f * scale), new(1.4f * scale, 2.4f * scale, -1.8f * scale), new(1.2f * scale, 2.4f * scale, 0.8f * scale), new(-1.2f * scale, 2.4f * scale, 0.8f * scale),
        ];
        house.Hexahedron(c, new Paint(Palette.ShipGrey).Where((_, n) => n.Y > 0.9f, Red));
        var barrels = new MeshBuilder("gun_barrels");
        var xs = twin ? new[] { -0.5f, 0.5f } : new[] { 0f };
        foreach (var x in xs)
        {
            barrels.Tube(new Vector3(x, 0, -0.3f), new Vector3(x, 0, 1.0f), 0.3f, 0.25f, 8, Palette.ShipGrey);
            barrels.Tube(new Vector3(x, 0, 1.0f), new Vector3(x, 0, 6.0f * scale), 0.14f, 0.12f, 8, Palette.ShipGrey);
        }
        var head = new ModelNode(PartNames.TurretHead, house.Build()) { LocalPosition = at, LocalRotation = aft ? Rot.Euler(0, 180, 0) : Quaternion.Identity };
        // The pivot lies just behind the sloping face, so the barrels emerge from the house. They
        // rest raised by 8 degrees; Wrecks.Vehicle uses a positive angle for a drooping gun.
        var pitch = head.Add(PartNames.TurretBarrel, new Vector3(0, 1.3f * scale, 1.6f * scale), barrels.Build(), Rot.Euler(-8, 0, 0));
        for (var i = 0; i < xs.Length; i++)
        {
            // Muzzles are numbered from 1 in the order of xs and ride on the pitching node, so
            // they follow both turn and elevation. Each sits 0.1 past its barrel's end: 6.1 for a
            // twin, 4.6 for a single.
            pitch.Add(PartNames.Muzzle(i + 1), new Vector3(xs[i], 0, (6.0f * scale) + 0.1f));
        }
        return head;
    }

    /// <summary>A close-in gun "Gun": white radome over a rotary cannon.</summary>
    static ModelNode Ciws(Vector3 at)
    {
        var mount = new MeshBuilder("ciws");
        mount.Tube(Vector3.Zero, new Vector3(0, 0.6f, 0), 1.0f, 0.9f, 10, Palette.ShipGrey);
        // The dome's top is at 1.3 + 0.9 = 2.2, so only the last 0.2 becomes a red cap.
        mount.Sphere(new Vector3(0, 1.3f, 0), new Vector3(0.8f, 0.9f, 0.8f), 10, 5, new Paint(Palette.NavyWhite).Where((p, _) => p.Y > 2.0f, Red));
        var gun = new MeshBuilder("ciws_barrel");
        gun.Box(new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.6f), Palette.MetalDark);
        gun.Tube(new Vector3(0, 0, 0.4f), new Vector3(0, 0, 2.0f), 0.12f, 0.12f, 6, Palette.MetalDark);
        var head = new ModelNode(PartNames.TurretGun, mount.Build()) { LocalPosition = at };
        var pitch = head.Add(PartNames.TurretBarrel, new Vector3(0, 0.9f, 0.5f), gun.Build());
        pitch.Add(PartNames.Muzzle(1), new Vector3(0, 0, 2.05f));
        return head;
    }

    /// <summary>A trainable launcher "TurrelRocket" with <paramref name="count"/> canisters side by side.</summary>
    static ModelNode Canisters(Vector3 at, int count, float length)
    {
        var mount = new MeshBuilder("launcher");
        mount.Tube(Vector3.Zero, new Vector3(0, 0.5f, 0), 1.2f, 1.1f, 10, Palette.ShipGrey);
        mount.Box(new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.9f, 1.6f), Palette.ShipGrey);
        var pack = new MeshBuilder("canisters");
        var xs = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0 at a pitch of 0.9: two canisters give -0.45 and 0.45, three
            // give -0.9, 0 and 0.9. Each is 0.8 wide, which leaves a gap of 0.1.
            xs[i] = (i - ((count - 1) / 2f)) * 0.9f;
            // The shift of a tenth of the length puts the pivot behind the middle: a canister 8
            // long runs from -3.2 to 4.8. The front is therefore at 0.6 of the length, the figure
            // used for the red cover and the muzzles.
            pack.Box(new Vector3(xs[i], 0, length * 0.1f), new Vector3(0.8f, 0.8f, length), Palette.ShipGrey);
            Decals.Disc(pack, new Vector3(xs[i], 0, (length * 0.6f) + 0.01f), -Vector3.UnitX, Vector3.UnitY, 0.3f, Red, 8);
        }
        var head = new ModelNode(PartNames.TurretRocket, mount.Build()) { LocalPosition = at };
        var pitch = head.Add(PartNames.TurretBarrel, new Vector3(0, 1.4f, 0), pack.Build(), Rot.Euler(-10, 0, 0));
        for (var i = 0; i < count; i++)
        {
            pitch.Add(PartNames.Muzzle(i + 1), new Vector3(xs[i], 0, (length * 0.6f) + 0.1f));
        }
        return head;
    }

    /// <summary>A search radar antenna "radar" that turns about its own y axis.</summary>
    static ModelNode Radar(Vector3 at, float width)
    {
        var b = new MeshBuilder("radar");
        // The shaft begins 0.4 below the node's origin so that it sinks into the mast top and
        // leaves no gap.
        b.Tube(new Vector3(0, -0.4f, 0), new Vector3(0, 0.2f, 0), 0.2f, 0.2f, 6, Palette.MetalDark);
        b.TaperedBox(new Vector3(0, 0.1f, 0), new Vector2(width, 0.25f), new Vector2(width * 0.9f, 0.6f), width * 0.18f, new Vector2(0, 0.2f), Palette.Metal);
        // The antenna keeps a node of its own, outside the body mesh, so it can turn alone. Wrecks
        // renames a node of this name so that a wreck's radar stays still.
        return new ModelNode(PartNames.Radar, b.Build()) { LocalPosition = at };
    }
}
