using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>Rotations in the game's conventions (degrees; Euler applies z, then x, then y).</summary>
public static class Rot
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);

    /// <summary>Rotation whose +z is <paramref name="forward"/>.</summary>
    public static Quaternion Look(Vector3 forward) =>
        Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(MeshBuilder.Frame(Vector3.Zero, Vector3.Normalize(forward))));

    public static Matrix4x4 M(Quaternion q) => Matrix4x4.CreateFromQuaternion(q);
}

/// <summary>Parts shared by the helicopters: rotors, landing gear, weapon racks, guns and the standard points.</summary>
public static class HeliKit
{
    /// <summary>Local rotation of a main rotor: its z axis points up, as the spin expects.</summary>
    public static readonly Quaternion MainRotorRotation = Rot.Euler(-90, 0, 0);

    /// <summary>Local rotation of the lower coaxial rotor: its x axis points down, so the same spin turns it the other way.</summary>
    public static readonly Quaternion LowerRotorRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

    /// <summary>
    /// A rotor head with <paramref name="blades"/> blades of <paramref name="radius"/> metres. The mesh is built level
    /// in model terms and stored in the node's own frame.
    /// </summary>
    public static ModelNode MainRotor(Vector3 hub, int blades, float radius, float chord, Rgba tip, float phase = 0,
        bool lower = false, Rgba? bladeColor = null, float hubRadius = 0.32f)
    {
        var rotation = lower ? LowerRotorRotation : MainRotorRotation;
        var name = lower ? PartNames.TailRotor : PartNames.MainRotor;
        var b = new MeshBuilder(name);
        var blade = bladeColor ?? Palette.Blade;
        using (b.Push(Rot.M(Quaternion.Inverse(rotation))))
        {
            b.Tube(new Vector3(0, -0.22f, 0), new Vector3(0, 0.12f, 0), hubRadius, hubRadius * 0.85f, 8, Palette.MetalDark);
            b.Tube(new Vector3(0, 0.12f, 0), new Vector3(0, 0.32f, 0), hubRadius * 0.55f, 0.05f, 6, Palette.Metal);
            for (var i = 0; i < blades; i++)
            {
                var yaw = phase + (360f * i / blades);
                using (b.Push(Vector3.Zero, Rot.Euler(0, yaw, 0)))
                {
                    var root = hubRadius * 0.8f;
                    var tipLen = MathF.Min(0.55f, radius * 0.08f);
                    // Grip, then a slightly twisted blade with a painted tip.
                    b.Box(new Vector3(0, 0, root + 0.3f), new Vector3(0.16f, 0.14f, 0.6f), Palette.MetalDark);
                    using (b.Push(new Vector3(0, -0.02f, 0), Rot.Euler(0, 0, 7)))
                    {
                        var len = radius - root - 0.6f - tipLen;
                        b.TaperedBox(new Vector3(0, -0.035f, root + 0.6f + (len / 2)), new Vector2(chord, len), new Vector2(chord * 0.9f, len), 0.07f, default, blade);
                        b.Box(new Vector3(0, 0, radius - (tipLen / 2)), new Vector3(chord * 0.9f, 0.07f, tipLen), tip);
                    }
                }
            }
        }
        return new ModelNode(name, b.Build()) { LocalPosition = hub, LocalRotation = rotation };
    }

    /// <summary>
    /// A side-mounted tail rotor spinning about x. <paramref name="angles"/> are the blade positions in degrees
    /// (scissor rotors use unequal spacing).
    /// </summary>
    public static ModelNode TailRotor(Vector3 hub, float radius, float chord, float[] angles, bool onLeft, Rgba tip)
    {
        var b = new MeshBuilder(PartNames.TailRotor);
        var side = onLeft ? -1f : 1f;
        b.Tube(new Vector3(-0.18f * side, 0, 0), new Vector3(0.16f * side, 0, 0), 0.12f, 0.1f, 6, Palette.MetalDark);
        foreach (var a in angles)
        {
            using (b.Push(new Vector3(0.06f * side, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathF.PI / 180)))
            {
                var tipLen = radius * 0.18f;
                b.Box(new Vector3(0, (radius - tipLen + 0.08f) / 2, 0), new Vector3(0.05f, radius - tipLen - 0.08f, chord), Palette.Blade);
                b.Box(new Vector3(0, radius - (tipLen / 2), 0), new Vector3(0.05f, tipLen, chord), tip);
            }
        }
        return new ModelNode(PartNames.TailRotor, b.Build()) { LocalPosition = hub };
    }

    /// <summary>Two skids with upturned toes and two cross tubes rising to the belly.</summary>
    public static void Skids(MeshBuilder b, float halfTrack, float yBottom, float zBack, float zFront, float yBelly, float crossFront, float crossBack, Paint paint)
    {
        for (var s = -1; s <= 1; s += 2)
        {
            var x = halfTrack * s;
            b.Tube(new Vector3(x, yBottom, zBack), new Vector3(x, yBottom, zFront), 0.065f, 0.065f, 6, paint);
            b.Tube(new Vector3(x, yBottom, zFront), new Vector3(x, yBottom + 0.32f, zFront + 0.38f), 0.065f, 0.05f, 6, paint);
            foreach (var z in new[] { crossFront, crossBack })
            {
                var knee = new Vector3(x * 0.82f, yBelly - 0.12f, z);
                b.Tube(new Vector3(x, yBottom, z), knee, 0.07f, 0.07f, 6, paint);
                b.Tube(knee, new Vector3(x * 0.35f, yBelly + 0.05f, z), 0.07f, 0.07f, 6, paint);
            }
        }
    }

    /// <summary>A wheel on an axle along x.</summary>
    public static void Wheel(MeshBuilder b, Vector3 centre, float radius, float width)
    {
        var half = new Vector3(width / 2, 0, 0);
        b.Tube(centre - half, centre + half, radius, radius, 10, Palette.Rubber);
        b.Tube(centre - (half * 1.15f), centre + (half * 1.15f), radius * 0.45f, radius * 0.45f, 8, Palette.Metal);
    }

    public static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float radius, Paint paint) => b.Tube(from, to, radius, radius, 6, paint);

    /// <summary>
    /// The weapon rack with its four launch points. Pods hang <paramref name="podDrop"/> below the rack at ±podX,
    /// missile rails <paramref name="railDrop"/> below at ±railX. Launch points face +z.
    /// </summary>
    public static ModelNode Rack(Vector3 at, float podX, float railX, float podDrop, float railDrop, MeshData? rackMesh, Paint pod, Paint rail)
    {
        var rack = new ModelNode(PartNames.WeaponRack, rackMesh) { LocalPosition = at };
        var podMesh = RocketPod(pod);
        var left = rack.Add(PartNames.RocketPodLeft, new Vector3(-podX, -podDrop, 0), podMesh);
        left.Add(PartNames.RocketPos1, new Vector3(0, 0, 0.5f));
        var right = rack.Add(PartNames.RocketPodRight, new Vector3(podX, -podDrop, 0), podMesh);
        right.Add(PartNames.RocketPos2, new Vector3(0, 0, 0.5f));
        var railMesh = MissileRail(rail);
        var railLeft = rack.Add(PartNames.MissileRailLeft, new Vector3(-railX, -railDrop, 0), railMesh);
        railLeft.Add(PartNames.MissilePos1, new Vector3(0, -0.2f, 0.05f));
        var railRight = railLeft.Add(PartNames.MissileRailRight, new Vector3(2 * railX, 0, 0), railMesh);
        railRight.Add(PartNames.MissilePos2, new Vector3(0, -0.2f, 0.05f));
        return rack;
    }

    /// <summary>Where the rack's pylons hang from, for drawing them into the wing or outrigger mesh.</summary>
    public static void Pylons(MeshBuilder b, Vector3 rackAt, float podX, float railX, float podDrop, float railDrop, Paint paint)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            b.TaperedBox(rackAt + new Vector3(podX * s, -podDrop + 0.24f, -0.05f), new Vector2(0.1f, 0.9f), new Vector2(0.12f, 1.0f), podDrop - 0.2f, default, paint);
            b.TaperedBox(rackAt + new Vector3(railX * s, -railDrop + 0.08f, 0), new Vector2(0.1f, 0.8f), new Vector2(0.12f, 0.9f), railDrop - 0.05f, default, paint);
        }
    }

    static MeshData RocketPod(Paint paint)
    {
        var b = new MeshBuilder("rocketPod");
        Span<Section> s =
        [
            new(-0.85f, 0, 0.12f, 0.12f), new(-0.7f, 0, 0.27f, 0.27f), new(0.62f, 0, 0.28f, 0.28f), new(0.72f, 0, 0.25f, 0.25f),
        ];
        b.Loft(s, 10, paint, true, true);
        // Tube mouths on the front face, lifted off its cap.
        Decals.Disc(b, new Vector3(0, 0, 0.725f), -Vector3.UnitX, Vector3.UnitY, 0.245f, Palette.MetalDark, 10);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3;
            Decals.Disc(b, new Vector3(MathF.Cos(a) * 0.15f, MathF.Sin(a) * 0.15f, 0.735f), -Vector3.UnitX, Vector3.UnitY, 0.05f, Palette.Black, 6);
        }
        Decals.Disc(b, new Vector3(0, 0, 0.735f), -Vector3.UnitX, Vector3.UnitY, 0.05f, Palette.Black, 6);
        return b.Build();
    }

    static MeshData MissileRail(Paint paint)
    {
        var b = new MeshBuilder("missileRail");
        b.Box(new Vector3(0, 0, 0), new Vector3(0.18f, 0.16f, 1.25f), paint);
        b.Box(new Vector3(0, -0.1f, 0.05f), new Vector3(0.07f, 0.05f, 1.1f), Palette.MetalDark);
        return b.Build();
    }

    public enum GunKind
    {
        /// <summary>Three rotating barrels.</summary>
        Gatling,

        /// <summary>One long cannon barrel.</summary>
        Cannon,

        /// <summary>Short heavy machine gun.</summary>
        MachineGun,
    }

    /// <summary>
    /// The gun: a "WeaponSystem" mount with its housing and, in front of it, the aiming and spinning barrel
    /// "bulletOuter" whose origin is the barrel's root on its axis; bullets leave from there along +z.
    /// </summary>
    public static ModelNode Gun(Vector3 at, GunKind kind, Paint housing, float barrelLength, bool turret = true)
    {
        var mount = new MeshBuilder(PartNames.WeaponSystem);
        float front;
        if (turret)
        {
            mount.Sphere(Vector3.Zero, new Vector3(0.34f, 0.3f, 0.36f), 8, 5, housing);
            mount.Tube(new Vector3(0, 0.05f, 0), new Vector3(0, 0.42f, 0), 0.2f, 0.24f, 8, housing);
            front = 0.3f;
        }
        else
        {
            mount.Box(new Vector3(0, 0, -0.2f), new Vector3(0.3f, 0.3f, 0.9f), housing);
            front = 0.25f;
        }
        var node = new ModelNode(PartNames.WeaponSystem, mount.Build()) { LocalPosition = at };
        var barrel = new MeshBuilder(PartNames.GunBarrel);
        switch (kind)
        {
            case GunKind.Gatling:
                barrel.Tube(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.25f), 0.13f, 0.13f, 8, Palette.MetalDark);
                for (var k = 0; k < 3; k++)
                {
                    var a = (k * 2 * MathF.PI / 3) + (MathF.PI / 2);
                    var o = new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f, 0);
                    barrel.Tube(o, o + new Vector3(0, 0, barrelLength), 0.035f, 0.035f, 5, Palette.MetalDark);
                }
                barrel.Tube(new Vector3(0, 0, barrelLength * 0.7f), new Vector3(0, 0, barrelLength * 0.76f), 0.12f, 0.12f, 8, Palette.MetalDark);
                break;
            case GunKind.Cannon:
                barrel.Tube(new Vector3(0, 0, -0.15f), new Vector3(0, 0, 0.4f), 0.11f, 0.09f, 8, Palette.MetalDark);
                barrel.Tube(new Vector3(0, 0, 0.4f), new Vector3(0, 0, barrelLength), 0.05f, 0.045f, 6, Palette.MetalDark);
                barrel.Tube(new Vector3(0, 0, barrelLength - 0.25f), new Vector3(0, 0, barrelLength), 0.075f, 0.075f, 6, Palette.Black);
                break;
            default:
                barrel.Box(new Vector3(0, 0, 0.1f), new Vector3(0.14f, 0.18f, 0.4f), Palette.MetalDark);
                barrel.Tube(new Vector3(0, 0, 0.3f), new Vector3(0, 0, barrelLength), 0.04f, 0.035f, 6, Palette.MetalDark);
                break;
        }
        node.Add(PartNames.GunBarrel, new Vector3(0, 0, front), barrel.Build());
        node.Add(PartNames.ShellOuter, new Vector3(0.12f, -0.12f, front - 0.1f), null, Rot.Look(Vector3.UnitX));
        return node;
    }

    /// <summary>How much higher the chase camera sits than each model's seat as drawn.</summary>
    public static readonly Vector3 SeatLift = new(0f, 2.5f, 0f);

    /// <summary>Adds the chase camera seat and exhaust points shared by every helicopter.</summary>
    public static void Points(ModelNode root, Vector3 camera, params (Vector3 Position, Vector3 Direction)[] exhausts)
    {
        // Seated higher than the helicopter's own size suggests, so the chase view looks down past the rotor and
        // the gunsight and the target ahead stay clear of the hull.
        root.Add(PartNames.CameraFollow, camera + SeatLift);
        for (var i = 0; i < exhausts.Length; i++)
        {
            root.Add(PartNames.Exhaust(i + 1), exhausts[i].Position, null, Rot.Look(exhausts[i].Direction));
        }
    }

    /// <summary>A tail builder whose geometry is written in model coordinates but stored relative to the joint.</summary>
    public static MeshBuilder TailBuilder(string name, Vector3 joint)
    {
        var b = new MeshBuilder(name + "_tail");
        b.Push(-joint);
        return b;
    }

    /// <summary>Root of a player helicopter with its body and breakable tail.</summary>
    public static ModelNode Root(string name, string? tag, MeshBuilder body, MeshBuilder tail, Vector3 joint)
    {
        var root = new ModelNode(name) { Tag = tag };
        root.Add(PartNames.Body, Vector3.Zero, body.Build());
        root.Add(PartNames.Tail, joint, tail.Build());
        return root;
    }

    /// <summary>An exhaust stub: a short dark-lined pipe from <paramref name="from"/> along <paramref name="dir"/>.</summary>
    public static void ExhaustPipe(MeshBuilder b, Vector3 from, Vector3 dir, float radius, float length, Paint paint)
    {
        var to = from + (Vector3.Normalize(dir) * length);
        // The pipe is capped just short of the dark lining's face, so the two never share a plane.
        b.Tube(from, to - (Vector3.Normalize(dir) * 0.005f), radius, radius * 1.05f, 8, paint);
        b.Tube(to - (Vector3.Normalize(dir) * 0.02f), to, radius * 0.85f, radius * 0.85f, 8, Palette.Exhaust);
    }

    /// <summary>
    /// Calls <paramref name="draw"/> with a centre, right and up for a marking on each flat side of a loft (a profile
    /// whose side flats touch the half width: <see cref="Profiles.Cabin"/> or a regular polygon of 4n sides), at depth
    /// <paramref name="z"/>, <paramref name="dy"/> above the section centre, lifted <paramref name="lift"/> off the skin.
    /// </summary>
    public static void OnSides(ReadOnlySpan<Section> s, float z, float dy, float lift, Action<Vector3, Vector3, Vector3> draw)
    {
        Section a = s[0], c = s[1];
        for (var i = 0; i < s.Length - 1; i++)
        {
            a = s[i];
            c = s[i + 1];
            if ((z >= MathF.Min(a.Z, c.Z)) && (z <= MathF.Max(a.Z, c.Z)))
            {
                break;
            }
        }
        var t = MathF.Abs(c.Z - a.Z) < 1e-6f ? 0 : (z - a.Z) / (c.Z - a.Z);
        var x = a.X + a.HalfWidth + ((c.X + c.HalfWidth - a.X - a.HalfWidth) * t);
        var y = a.Y + ((c.Y - a.Y) * t) + dy;
        var slope = MathF.Abs(c.Z - a.Z) < 1e-6f ? 0 : (c.HalfWidth - a.HalfWidth) / (c.Z - a.Z);
        var n = Vector3.Normalize(new Vector3(1, 0, -slope));
        draw(new Vector3(x, y, z) + (n * lift), Vector3.Normalize(new Vector3(slope, 0, 1)), Vector3.UnitY);
        draw(new Vector3(-x, y, z) + (new Vector3(-n.X, 0, n.Z) * lift), Vector3.Normalize(new Vector3(slope, 0, -1)), Vector3.UnitY);
    }

    /// <summary>Glass: lighter where it faces the sky.</summary>
    public static readonly Paint GlassPaint = new((_, n) => n.Y > 0.5f ? Palette.GlassLight : Palette.Glass);

    /// <summary>
    /// A right-hand wing or stabiliser from <paramref name="root"/> (centre of the root chord) outward along +x;
    /// pass it through <see cref="MeshBuilder.MirrorX"/> for the left one. Dihedral in degrees (negative droops).
    /// </summary>
    public static void Wing(MeshBuilder b, Vector3 root, float span, float chord, float tipChord, float thick, float dihedral, float sweep, Paint paint)
    {
        var tip = root + new Vector3(span, MathF.Tan(dihedral * MathF.PI / 180) * span, -sweep);
        var t0 = thick / 2;
        var t1 = thick * 0.35f;
        Span<Vector3> c =
        [
            root + new Vector3(0, -t0, -chord / 2), tip + new Vector3(0, -t1, -tipChord / 2),
            tip + new Vector3(0, -t1, tipChord / 2), root + new Vector3(0, -t0, chord / 2),
            root + new Vector3(0, t0, -chord / 2), tip + new Vector3(0, t1, -tipChord / 2),
            tip + new Vector3(0, t1, tipChord / 2), root + new Vector3(0, t0, chord / 2),
        ];
        b.Hexahedron(c, paint);
    }

    /// <summary>Both wings of a pair.</summary>
    public static void Wings(MeshBuilder b, Vector3 root, float span, float chord, float tipChord, float thick, float dihedral, float sweep, Paint paint)
    {
        Wing(b, root, span, chord, tipChord, thick, dihedral, sweep, paint);
        using (b.MirrorX())
        {
            Wing(b, root, span, chord, tipChord, thick, dihedral, sweep, paint);
        }
    }

    /// <summary>An upright fin rising from <paramref name="baseCentre"/>, its top swept back by <paramref name="sweep"/>.</summary>
    public static void Fin(MeshBuilder b, Vector3 baseCentre, float height, float rootChord, float tipChord, float thick, float sweep, Paint paint) =>
        b.TaperedBox(baseCentre, new Vector2(thick, rootChord), new Vector2(thick * 0.6f, tipChord), height, new Vector2(0, -sweep), paint);
}
