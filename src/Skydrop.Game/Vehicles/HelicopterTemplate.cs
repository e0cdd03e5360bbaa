/*
 * Builds the helicopter out of code: meshes, rotors, seat point, boarding trigger, colliders and
 * controller. Template creates one Template for the current run and hands it Build as its maker.
 * Build gets three shared meshes from M, which makes them on first use, then hangs the child
 * objects on a root and wires them to the HelicopterController. The template and the meshes are
 * cached in one Made object held by Runtime.CurrentServices, so they belong to those services and
 * not to static fields. RotorAnimation supplies the rotors' spin, and HelicopterDoor works the
 * boarding zone.
 */
using Skydrop.Game.City;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// A coaxial helicopter of simple shapes: rounded cabin with a glass canopy, engine cowling, tail boom and fin,
/// landing skids, and two counter-turning rotors stacked on the mast ("UpperRotor", "LowerRotor"). The root is
/// tagged "HeliCopter" and carries the rigid body, its colliders and the <see cref="HelicopterController"/>;
/// "SeatPoint" is where the pilot sits. Local +z is forward; the origin is under the skids.
/// </summary>
public static class HelicopterTemplate
{
    /// <summary>
    /// Names both the template and the root object; the root's tag is a separate literal in Build,
    /// so changing this leaves the tag as it was.
    /// </summary>
    public const string Name = "HeliCopter";

    sealed class Made { public Template? template; public Model? model; }

    /// <summary>The helicopter's template (made once per run).</summary>
    public static Template Template
    {
        get
        {
            Made made = Runtime.CurrentServices.GetOrCreate<Made>();
            return made.template ??= new Template(Name, Build);
        }
    }

    /// <summary>
    /// Three meshes because the lights need the lamp material where the body takes the lit one, and
    /// because the blades turn apart from the body, one mesh serving both rotors.
    /// </summary>
    sealed class Model { public Mesh body = null!, lights = null!, blades = null!; }

    static Model M
    {
        get
        {
            Made made = Runtime.CurrentServices.GetOrCreate<Made>();
            if (made.model != null) return made.model;
            Color paint = new(0.92f, 0.22f, 0.18f), white = new(0.95f, 0.95f, 0.93f), glass = new(0.18f, 0.30f, 0.45f);
            Color dark = CityPalette.DarkMetal, metal = CityPalette.Metal;
            var b = new MeshBuilder { name = "Helicopter" };
            b.Add(CityShapes.SphereFine, new Vector3(0f, 1.65f, 0f), Quaternion.identity, new Vector3(2.3f, 2.1f, 4.3f), paint);
            b.Add(CityShapes.SphereFine, new Vector3(0f, 1.45f, -0.1f), Quaternion.identity, new Vector3(2.36f, 0.5f, 4.2f), white);
            b.Add(CityShapes.SphereFine, new Vector3(0f, 1.95f, 1.05f), Quaternion.identity, new Vector3(1.95f, 1.5f, 2.3f), glass);
            b.Add(CityShapes.Bevel, new Vector3(0f, 2.75f, -0.5f), Quaternion.identity, new Vector3(1.2f, 0.55f, 2.0f), white);
            b.Add(CityShapes.Bevel, new Vector3(0f, 2.0f, -4.0f), Quaternion.Euler(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 5f), paint);
            b.Add(CityShapes.Bevel, new Vector3(0f, 2.9f, -6.3f), Quaternion.Euler(-25f, 0f, 0f), new Vector3(0.14f, 1.7f, 1.0f), paint);
            b.Add(CityShapes.Bevel, new Vector3(0f, 2.15f, -5.9f), Quaternion.identity, new Vector3(2.2f, 0.1f, 0.6f), white);
            b.Add(CityShapes.Bevel, new Vector3(-1.1f, 2.15f, -5.9f), Quaternion.identity, new Vector3(0.08f, 0.6f, 0.5f), paint);
            b.Add(CityShapes.Bevel, new Vector3(1.1f, 2.15f, -5.9f), Quaternion.identity, new Vector3(0.08f, 0.6f, 0.5f), paint);
            // Skids and struts.
            foreach (float x in new[] { -1.15f, 1.15f })
            {
                // The cylinder's length is its y scale, 4.2, so a 90 degree turn about x lays it
                // fore and aft.
                b.Add(CityShapes.Cylinder6, new Vector3(x, 0.12f, 0.1f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.14f, 4.2f, 0.14f), dark);
                // The tilt changes sign with the side so that both struts lean inward at the top.
                // On the right, the centre at x 0.98 plus 0.45 * sin 20 (0.15) puts the foot at
                // about 1.13, on the skid at 1.15.
                b.Add(CityShapes.Post, new Vector3(x * 0.85f, 0.55f, 1.1f), Quaternion.Euler(0f, 0f, x > 0 ? 20f : -20f), new Vector3(0.1f, 0.9f, 0.1f), dark);
                b.Add(CityShapes.Post, new Vector3(x * 0.85f, 0.55f, -0.9f), Quaternion.Euler(0f, 0f, x > 0 ? 20f : -20f), new Vector3(0.1f, 0.9f, 0.1f), dark);
            }
            // Mast between the rotors.
            b.Add(CityShapes.Cylinder6, new Vector3(0f, 3.5f, 0f), Quaternion.identity, new Vector3(0.22f, 1.0f, 0.22f), metal);
            var l = new MeshBuilder { name = "Helicopter lights" };
            // Red on the left (-x) and green on the right, as aircraft navigation lights are.
            l.AddBox(new Vector3(-1.12f, 1.5f, 0.3f), new Vector3(0.12f, 0.12f, 0.12f), new Color(1f, 0.15f, 0.1f));
            l.AddBox(new Vector3(1.12f, 1.5f, 0.3f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.2f, 1f, 0.3f));
            l.AddBox(new Vector3(0f, 3.38f, -6.6f), new Vector3(0.12f, 0.12f, 0.12f), Color.white);
            l.AddBox(new Vector3(0f, 0.9f, 1.9f), new Vector3(0.3f, 0.16f, 0.1f), new Color(1f, 0.97f, 0.85f));
            // Modelled round its own origin, so that turning the rotor object about its up axis
            // spins the blades on the hub instead of swinging them round the helicopter.
            var r = new MeshBuilder { name = "Rotor" };
            r.Add(CityShapes.Cylinder10, Vector3.zero, Quaternion.identity, new Vector3(0.5f, 0.2f, 0.5f), dark);
            r.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(10.5f, 0.05f, 0.32f), new Color(0.2f, 0.2f, 0.22f));
            r.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(0.32f, 0.05f, 10.5f), new Color(0.2f, 0.2f, 0.22f));
            // The painted tips end flush with the blade (5.1 + 0.15 = 5.25, half of 10.5) but are
            // slightly wider and stand 0.0125 higher, so their colour is not lost in the blade's
            // own faces.
            r.AddBox(new Vector3(5.1f, 0.06f, 0f), new Vector3(0.3f, 0.055f, 0.34f), paint);
            r.AddBox(new Vector3(-5.1f, 0.06f, 0f), new Vector3(0.3f, 0.055f, 0.34f), paint);
            made.model = new Model { body = b.ToMesh(), lights = l.ToMesh(), blades = r.ToMesh() };
            return made.model;
        }
    }

    public static GameObject Build()
    {
        Model m = M;
        CityMaterials mats = CityMaterials.Shared;
        var root = new GameObject(Name) { tag = "HeliCopter" };
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = m.body;
        body.AddComponent<MeshRenderer>().sharedMaterial = mats.lit;
        var lights = new GameObject("Lights");
        lights.transform.SetParent(root.transform, false);
        lights.AddComponent<MeshFilter>().sharedMesh = m.lights;
        lights.AddComponent<MeshRenderer>().sharedMaterial = mats.lamp;

        // The spin argument does two jobs: its size is the resting angle and its sign picks the
        // turning direction, with zero counting as clockwise. Attach leaves the animator off, so
        // the resting angle holds until something enables it.
        GameObject Rotor(string name, float y, float spin)
        {
            var rotor = new GameObject(name);
            rotor.transform.SetParent(root.transform, false);
            rotor.transform.localPosition = new Vector3(0f, y, 0f);
            rotor.transform.localRotation = Quaternion.Euler(0f, spin, 0f);
            rotor.AddComponent<MeshFilter>().sharedMesh = m.blades;
            rotor.AddComponent<MeshRenderer>().sharedMaterial = mats.lit;
            RotorAnimation.Attach(rotor, spin >= 0f ? 1f : -1f);
            return rotor;
        }
        // Resting angles of -20 and 25 are 45 degrees apart, which sets the upper cross midway
        // between the lower one's arms, and their opposite signs make the rotors counter-turn.
        GameObject lower = Rotor("LowerRotor", 3.2f, -20f);
        GameObject upper = Rotor("UpperRotor", 3.95f, 25f);

        var seat = new GameObject("SeatPoint");
        seat.transform.SetParent(root.transform, false);
        // the pilot is hidden while flying; the seat stands just outside the pilot's door, where the hero
        // steps out when leaving (onto the pad when landed, into the air when not)
        seat.transform.localPosition = new Vector3(-2.1f, 0.15f, 0.7f);

        var zone = new GameObject("Boarding Zone");
        zone.transform.SetParent(root.transform, false);
        // The trigger sits on the same object as the HelicopterDoor added at the end, which
        // handles its stay and exit messages. It reaches 3.75 to each side, so the seat point at x
        // -2.1 lies inside it.
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.center = new Vector3(0f, 1.4f, 0f);
        zoneBox.size = new Vector3(7.5f, 2.8f, 8f);

        // Kinematic and without gravity, the body stays where it is placed; mass and drag only
        // matter once isKinematic is cleared, and the frozen rotation then keeps collisions from
        // tipping it.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.useGravity = false;
        rb.isKinematic = true;
        rb.drag = 0.2f;
        rb.freezeRotation = true;
        // Three boxes approximate the hull. The cabin box ends at z -2.1, just where the tail box
        // begins, and the skid box starts at height 0, level with the root's origin.
        var cabin = root.AddComponent<BoxCollider>();
        cabin.center = new Vector3(0f, 1.7f, 0f);
        cabin.size = new Vector3(2.3f, 2.2f, 4.2f);
        var tail = root.AddComponent<BoxCollider>();
        tail.center = new Vector3(0f, 2.2f, -4.4f);
        tail.size = new Vector3(0.6f, 1.2f, 4.6f);
        var skids = root.AddComponent<BoxCollider>();
        skids.center = new Vector3(0f, 0.2f, 0.1f);
        skids.size = new Vector3(2.5f, 0.4f, 4.2f);

        var heli = root.AddComponent<HelicopterController>();
        heli.seatPoint = seat.transform;
        heli.upperRotor = upper;
        heli.lowerRotor = lower;
        // Added after the controller because the door needs the reference: its OnTriggerStay reads
        // helicopter.controllable without a null check.
        zone.AddComponent<HelicopterDoor>().helicopter = heli;
        return root;
    }
}
