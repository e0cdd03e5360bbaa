using Skydrop.Game.City;

namespace Skydrop.Game.Vehicles;

public enum VehicleKind { Sedan, Hatchback, Taxi, SportsCar, Van, Bus, Motorbike }

/// <summary>
/// Traffic vehicles made of simple shapes: cars, a van, a bus and a motorbike. Each root carries its tag
/// ("Vehicle" or "Bike"), a rigid body (kinematic while an AI drives it along the lanes), a box collider and an
/// <see cref="AIVehicle"/>. Children, by name: "HUDMarker" (always the first child: the marker the HUD shows for
/// it), "Body" and "Lights" (the meshes), "HandleTrigger" (a trigger volume tagged "HandleTrigger" beside the
/// driver's door where the player gets in), "Door" (cars: the driver's door, pivoting on its front edge) and
/// "SitPoint" (the seat; tagged "BussCollider" on a bus and "VanCollider" on a van, each with a small trigger).
/// Local +z is forward; the origin is on the ground between the wheels.
/// </summary>
public static class VehicleTemplates
{
    public sealed class Dimensions
    {
        public VehicleKind kind;
        public float length, width, height, mass, speed;
        public Color paint;
        public Vector3 seat, handle, door;
    }

    public static Dimensions DimensionsOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Sedan => new Dimensions { kind = kind, length = 4.5f, width = 1.9f, height = 1.45f, mass = 1300f, speed = 9f, paint = new Color(0.20f, 0.38f, 0.78f), seat = new(-0.42f, 0.55f, 0.05f), handle = new(-1.55f, 0f, 0.35f), door = new(-0.96f, 0.75f, 0.85f) },
        VehicleKind.Hatchback => new Dimensions { kind = kind, length = 3.9f, width = 1.8f, height = 1.5f, mass = 1100f, speed = 8.5f, paint = new Color(0.85f, 0.25f, 0.22f), seat = new(-0.4f, 0.55f, 0.1f), handle = new(-1.5f, 0f, 0.35f), door = new(-0.91f, 0.75f, 0.85f) },
        VehicleKind.Taxi => new Dimensions { kind = kind, length = 4.6f, width = 1.9f, height = 1.5f, mass = 1350f, speed = 9.5f, paint = new Color(0.98f, 0.78f, 0.12f), seat = new(-0.42f, 0.55f, 0.05f), handle = new(-1.55f, 0f, 0.35f), door = new(-0.96f, 0.75f, 0.85f) },
        VehicleKind.SportsCar => new Dimensions { kind = kind, length = 4.4f, width = 2.0f, height = 1.2f, mass = 1250f, speed = 10f, paint = new Color(0.95f, 0.45f, 0.08f), seat = new(-0.45f, 0.4f, -0.1f), handle = new(-1.6f, 0f, 0.2f), door = new(-1.01f, 0.6f, 0.7f) },
        VehicleKind.Van => new Dimensions { kind = kind, length = 5.2f, width = 2.05f, height = 2.3f, mass = 2200f, speed = 8f, paint = new Color(0.93f, 0.93f, 0.92f), seat = new(-0.48f, 0.9f, 1.35f), handle = new(-1.65f, 0f, 1.4f), door = new(-1.04f, 1.1f, 1.95f) },
        VehicleKind.Bus => new Dimensions { kind = kind, length = 11f, width = 2.55f, height = 3.2f, mass = 9000f, speed = 7f, paint = new Color(0.15f, 0.62f, 0.45f), seat = new(-0.7f, 1.2f, 4.6f), handle = new(-2.0f, 0f, 4.6f), door = new(-1.3f, 1.4f, 5.1f) },
        _ => new Dimensions { kind = kind, length = 2.1f, width = 0.75f, height = 1.15f, mass = 220f, speed = 10f, paint = new Color(0.12f, 0.12f, 0.14f), seat = new(0f, 0.85f, -0.15f), handle = new(-0.95f, 0f, 0f), door = Vector3.zero },
    };

    sealed class Made : Dictionary<VehicleKind, Template> { }

    /// <summary>The template of a kind (made once per run).</summary>
    public static Template Of(VehicleKind kind)
    {
        Made made = Runtime.CurrentServices.GetOrCreate<Made>();
        if (!made.TryGetValue(kind, out Template? t))
            made[kind] = t = new Template(kind.ToString(), () => Build(kind));
        return t;
    }

    public static IEnumerable<VehicleKind> Kinds => Enum.GetValues<VehicleKind>();

    // ---- models ----

    sealed class Model
    {
        public Mesh body = null!, lights = null!, door = null!;
        /// <summary>The wheels, each its own part (they spin, steer and ride the springs): centre, radius, mesh.</summary>
        public readonly List<(Vector3 at, float radius, Mesh mesh)> wheels = new();
    }
    sealed class Models : Dictionary<VehicleKind, Model> { }

    static Model ModelOf(VehicleKind kind)
    {
        Models models = Runtime.CurrentServices.GetOrCreate<Models>();
        if (models.TryGetValue(kind, out Model? m)) return m;
        Dimensions s = DimensionsOf(kind);
        var body = new MeshBuilder { name = kind + " body" };
        var lights = new MeshBuilder { name = kind + " lights" };
        var door = new MeshBuilder { name = kind + " door" };
        switch (kind)
        {
            case VehicleKind.Motorbike: Motorbike(body, lights, s); break;
            case VehicleKind.Bus: Bus(body, lights, s); break;
            case VehicleKind.Van: Van(body, lights, door, s); break;
            default: Car(body, lights, door, s); break;
        }
        m = new Model { body = body.ToMesh(), lights = lights.ToMesh(), door = door.ToMesh() };
        m.body.shadowCaster = Primitives.Welded(m.body);
        foreach (var (at, radius, width) in wheelSpots)
        {
            var w = new MeshBuilder { name = kind + " wheel" };
            // a hair off the axle's middle, so the rim faces outward on its side
            Wheel(w, new Vector3(at.x < 0f ? -1e-4f : 1e-4f, 0f, 0f), radius, width);
            Mesh wheel = w.ToMesh();
            // in the sun's map a tyre is a few texels across: six sides and no rim cast the same shadow
            var plain = new MeshBuilder { name = kind + " wheel shadow" };
            plain.Add(CityShapes.Cylinder6, Vector3.zero, Quaternion.Euler(0f, 0f, 90f), new Vector3(radius * 2f, width, radius * 2f), Tyre);
            wheel.shadowCaster = Primitives.Welded(plain.ToMesh());
            m.wheels.Add((at, radius, wheel));
        }
        wheelSpots.Clear();
        models[kind] = m;
        return m;
    }

    [ThreadStatic] static List<(Vector3 at, float radius, float width)>? spots;
    static List<(Vector3 at, float radius, float width)> wheelSpots => spots ??= new();

    /// <summary>Marks a wheel of the model being built (made into its own part afterwards).</summary>
    static void WheelAt(Vector3 at, float radius, float width) => wheelSpots.Add((at, radius, width));

    static readonly Color Glass = new(0.16f, 0.22f, 0.30f);
    static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    static readonly Color Rim = new(0.75f, 0.76f, 0.78f);
    static readonly Color Trim = new(0.14f, 0.14f, 0.16f);

    static void Wheel(MeshBuilder b, Vector3 at, float radius, float width)
    {
        Quaternion side = Quaternion.Euler(0f, 0f, 90f);
        b.Add(CityShapes.Cylinder10, at, side, new Vector3(radius * 2f, width, radius * 2f), Tyre);
        b.Add(CityShapes.Cylinder6, at + new Vector3(MathF.Sign(at.x) * (width * 0.5f + 0.01f), 0f, 0f), side, new Vector3(radius * 1.1f, 0.02f, radius * 1.1f), Rim);
    }

    static void Car(MeshBuilder b, MeshBuilder l, MeshBuilder door, Dimensions s)
    {
        float L = s.length, W = s.width, H = s.height;
        bool sports = s.kind == VehicleKind.SportsCar;
        float r = sports ? 0.33f : 0.35f;
        float sill = r * 0.9f, beltY = sports ? 0.78f : 0.92f;
        // Lower body, cabin glass, roof.
        b.Add(CityShapes.Bevel, new Vector3(0f, (sill + beltY) * 0.5f, 0f), Quaternion.identity, new Vector3(W, beltY - sill, L), s.paint);
        float cabinL = L * (sports ? 0.42f : s.kind == VehicleKind.Hatchback ? 0.58f : 0.5f);
        float cabinZ = s.kind == VehicleKind.Hatchback ? -L * 0.12f : -L * 0.05f;
        b.Add(CityShapes.Bevel, new Vector3(0f, (beltY + H - 0.06f) * 0.5f, cabinZ), Quaternion.identity, new Vector3(W * 0.86f, H - 0.06f - beltY, cabinL), Glass);
        b.AddBox(new Vector3(0f, H - 0.04f, cabinZ), new Vector3(W * 0.84f, 0.08f, cabinL * 0.92f), s.paint);
        // Pillars between the windows.
        foreach (float x in new[] { -W * 0.43f, W * 0.43f })
        {
            b.AddBox(new Vector3(x, (beltY + H) * 0.5f, cabinZ + cabinL * 0.47f), new Vector3(0.06f, H - beltY, 0.1f), s.paint);
            b.AddBox(new Vector3(x, (beltY + H) * 0.5f, cabinZ - cabinL * 0.47f), new Vector3(0.06f, H - beltY, 0.1f), s.paint);
            b.AddBox(new Vector3(x, (beltY + H) * 0.5f, cabinZ), new Vector3(0.06f, H - beltY, 0.08f), s.paint);
        }
        // Bumpers, grille, mirrors.
        b.AddBox(new Vector3(0f, sill + 0.08f, L * 0.5f), new Vector3(W * 0.98f, 0.22f, 0.14f), Trim);
        b.AddBox(new Vector3(0f, sill + 0.08f, -L * 0.5f), new Vector3(W * 0.98f, 0.22f, 0.14f), Trim);
        b.AddBox(new Vector3(0f, beltY - 0.2f, L * 0.5f + 0.02f), new Vector3(W * 0.4f, 0.16f, 0.04f), Trim);
        b.AddBox(new Vector3(-W * 0.52f, beltY + 0.08f, cabinZ + cabinL * 0.5f), new Vector3(0.12f, 0.1f, 0.16f), s.paint);
        b.AddBox(new Vector3(W * 0.52f, beltY + 0.08f, cabinZ + cabinL * 0.5f), new Vector3(0.12f, 0.1f, 0.16f), s.paint);
        float wz = L * 0.33f;
        foreach (float x in new[] { -W * 0.45f, W * 0.45f })
            foreach (float z in new[] { -wz, wz }) WheelAt(new Vector3(x, r, z), r, 0.24f);
        if (s.kind == VehicleKind.Taxi)
        {
            b.AddBox(new Vector3(0f, H + 0.1f, cabinZ), new Vector3(0.6f, 0.16f, 0.25f), Color.white);
            b.AddBox(new Vector3(-W * 0.505f, (sill + beltY) * 0.5f, 0f), new Vector3(0.02f, 0.12f, L * 0.8f), Trim);
            b.AddBox(new Vector3(W * 0.505f, (sill + beltY) * 0.5f, 0f), new Vector3(0.02f, 0.12f, L * 0.8f), Trim);
        }
        if (sports) b.AddBox(new Vector3(0f, beltY + 0.2f, -L * 0.47f), new Vector3(W * 0.8f, 0.05f, 0.3f), Trim);
        // Lamps: white at the front, red at the back.
        foreach (float x in new[] { -W * 0.33f, W * 0.33f })
        {
            l.AddBox(new Vector3(x, beltY - 0.12f, L * 0.5f + 0.01f), new Vector3(0.36f, 0.14f, 0.05f), new Color(1f, 0.97f, 0.85f));
            l.AddBox(new Vector3(x, beltY - 0.12f, -L * 0.5f - 0.01f), new Vector3(0.34f, 0.12f, 0.05f), new Color(0.9f, 0.1f, 0.08f));
        }
        // The driver's door, hinged at its front edge (its local origin).
        float dl = cabinL * 0.55f;
        door.AddBox(new Vector3(-0.03f, 0f, -dl * 0.5f), new Vector3(0.06f, beltY - sill, dl), s.paint);
        door.AddBox(new Vector3(-0.05f, 0.12f, -dl * 0.75f), new Vector3(0.04f, 0.05f, 0.2f), Trim);
    }

    static void Van(MeshBuilder b, MeshBuilder l, MeshBuilder door, Dimensions s)
    {
        float L = s.length, W = s.width, H = s.height, r = 0.38f;
        b.Add(CityShapes.Bevel, new Vector3(0f, (r * 0.8f + H) * 0.5f, -0.35f), Quaternion.identity, new Vector3(W, H - r * 0.8f, L - 0.7f), s.paint);
        // Cab nose with a sloped windscreen.
        b.Add(CityShapes.Bevel, new Vector3(0f, (r * 0.8f + 1.15f) * 0.5f, L * 0.5f - 0.35f), Quaternion.identity, new Vector3(W, 1.15f - r * 0.8f, 0.7f), s.paint);
        b.AddBox(new Vector3(0f, 1.6f, L * 0.5f - 0.62f), new Vector3(W * 0.9f, 0.8f, 0.08f), Glass, Quaternion.Euler(-25f, 0f, 0f));
        b.AddBox(new Vector3(-W * 0.505f, 1.5f, L * 0.5f - 1.3f), new Vector3(0.04f, 0.6f, 0.9f), Glass);
        b.AddBox(new Vector3(W * 0.505f, 1.5f, L * 0.5f - 1.3f), new Vector3(0.04f, 0.6f, 0.9f), Glass);
        // A coloured stripe along the cargo box.
        b.AddBox(new Vector3(0f, 1.2f, -0.6f), new Vector3(W + 0.02f, 0.25f, L * 0.62f), new Color(0.15f, 0.45f, 0.85f));
        b.AddBox(new Vector3(0f, r * 0.8f + 0.05f, L * 0.5f), new Vector3(W * 0.98f, 0.22f, 0.12f), Trim);
        b.AddBox(new Vector3(0f, r * 0.8f + 0.05f, -L * 0.5f), new Vector3(W * 0.98f, 0.22f, 0.12f), Trim);
        foreach (float x in new[] { -W * 0.45f, W * 0.45f })
            foreach (float z in new[] { -L * 0.32f, L * 0.33f }) WheelAt(new Vector3(x, r, z), r, 0.26f);
        foreach (float x in new[] { -W * 0.36f, W * 0.36f })
        {
            l.AddBox(new Vector3(x, 0.85f, L * 0.5f + 0.01f), new Vector3(0.34f, 0.16f, 0.05f), new Color(1f, 0.97f, 0.85f));
            l.AddBox(new Vector3(x, 1.0f, -L * 0.5f - 0.01f), new Vector3(0.2f, 0.4f, 0.05f), new Color(0.9f, 0.1f, 0.08f));
        }
        door.AddBox(new Vector3(-0.03f, 0f, -0.5f), new Vector3(0.06f, 1.0f, 1.0f), s.paint);
    }

    static void Bus(MeshBuilder b, MeshBuilder l, Dimensions s)
    {
        float L = s.length, W = s.width, H = s.height, r = 0.5f;
        b.Add(CityShapes.Bevel, new Vector3(0f, (0.35f + H) * 0.5f, 0f), Quaternion.identity, new Vector3(W, H - 0.35f, L), s.paint);
        // A band of windows along both sides and a big windscreen.
        b.AddBox(new Vector3(0f, 2.15f, -0.2f), new Vector3(W + 0.02f, 1.0f, L * 0.86f), Glass);
        b.AddBox(new Vector3(0f, 1.9f, L * 0.5f + 0.01f), new Vector3(W * 0.9f, 1.5f, 0.04f), Glass);
        b.AddBox(new Vector3(0f, H + 0.05f, 0f), new Vector3(W * 0.8f, 0.1f, L * 0.7f), CityPalette.Metal);
        b.AddBox(new Vector3(0f, 0.45f, L * 0.5f), new Vector3(W * 0.98f, 0.3f, 0.12f), Trim);
        b.AddBox(new Vector3(0f, 0.45f, -L * 0.5f), new Vector3(W * 0.98f, 0.3f, 0.12f), Trim);
        // The door on the kerb side (right) at the front.
        b.AddBox(new Vector3(W * 0.505f, 1.5f, L * 0.5f - 1.2f), new Vector3(0.04f, 2.4f, 1.1f), Glass);
        b.AddBox(new Vector3(-W * 0.505f, 2.9f, 0f), new Vector3(0.04f, 0.2f, L * 0.9f), Color.white);
        b.AddBox(new Vector3(W * 0.505f, 2.9f, 0f), new Vector3(0.04f, 0.2f, L * 0.9f), Color.white);
        foreach (float x in new[] { -W * 0.44f, W * 0.44f })
            foreach (float z in new[] { -L * 0.32f, L * 0.3f }) WheelAt(new Vector3(x, r, z), r, 0.32f);
        foreach (float x in new[] { -W * 0.38f, W * 0.38f })
        {
            l.AddBox(new Vector3(x, 0.8f, L * 0.5f + 0.01f), new Vector3(0.3f, 0.2f, 0.05f), new Color(1f, 0.97f, 0.85f));
            l.AddBox(new Vector3(x, 0.9f, -L * 0.5f - 0.01f), new Vector3(0.25f, 0.35f, 0.05f), new Color(0.9f, 0.1f, 0.08f));
        }
        l.AddBox(new Vector3(0f, 2.95f, L * 0.5f + 0.02f), new Vector3(W * 0.6f, 0.25f, 0.04f), new Color(1f, 0.6f, 0.1f));
    }

    static void Motorbike(MeshBuilder b, MeshBuilder l, Dimensions s)
    {
        float r = 0.33f;
        WheelAt(new Vector3(-0f, r, 0.72f), r, 0.14f);
        WheelAt(new Vector3(-0f, r, -0.7f), r, 0.16f);
        Color frame = new(0.55f, 0.55f, 0.58f);
        b.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 0.1f, 1.2f), frame, Quaternion.Euler(-8f, 0f, 0f));
        b.AddBox(new Vector3(0f, 0.72f, 0.62f), new Vector3(0.08f, 0.7f, 0.08f), frame, Quaternion.Euler(25f, 0f, 0f));
        b.Add(CityShapes.Bevel, new Vector3(0f, 0.85f, 0.28f), Quaternion.identity, new Vector3(0.34f, 0.24f, 0.6f), new Color(0.85f, 0.15f, 0.15f));
        b.Add(CityShapes.Bevel, new Vector3(0f, 0.83f, -0.25f), Quaternion.identity, new Vector3(0.3f, 0.1f, 0.62f), Trim);
        b.AddBox(new Vector3(0f, 0.45f, 0.05f), new Vector3(0.3f, 0.3f, 0.4f), CityPalette.DarkMetal);
        b.AddBox(new Vector3(0.16f, 0.35f, -0.35f), new Vector3(0.08f, 0.08f, 0.6f), CityPalette.Metal);
        b.AddBox(new Vector3(0f, 1.05f, 0.78f), new Vector3(0.7f, 0.05f, 0.05f), Trim);
        l.AddBox(new Vector3(0f, 0.95f, 0.86f), new Vector3(0.16f, 0.12f, 0.06f), new Color(1f, 0.97f, 0.85f));
        l.AddBox(new Vector3(0f, 0.85f, -0.58f), new Vector3(0.12f, 0.06f, 0.04f), new Color(0.9f, 0.1f, 0.08f));
    }

    /// <summary>The body mesh of a kind (shared; do not edit).</summary>
    public static Mesh BodyMesh(VehicleKind kind) => ModelOf(kind).body;

    // ---- objects ----

    public static GameObject Build(VehicleKind kind)
    {
        Dimensions s = DimensionsOf(kind);
        Model m = ModelOf(kind);
        CityMaterials mats = CityMaterials.Shared;
        bool bike = kind == VehicleKind.Motorbike;
        var root = new GameObject(kind.ToString()) { tag = bike ? "Bike" : "Vehicle" };

        // The HUD marker comes first: the traffic manager's lists rely on it.
        var marker = new GameObject("HUDMarker");
        marker.transform.SetParent(root.transform, false);
        marker.transform.localPosition = new Vector3(0f, s.height + 1.2f, 0f);

        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = m.body;
        body.AddComponent<MeshRenderer>().sharedMaterial = mats.lit;
        var lights = new GameObject("Lights");
        lights.transform.SetParent(root.transform, false);
        lights.AddComponent<MeshFilter>().sharedMesh = m.lights;
        lights.AddComponent<MeshRenderer>().sharedMaterial = mats.lamp;

        var wheelParts = new Transform[m.wheels.Count];
        for (int i = 0; i < m.wheels.Count; i++)
        {
            var (at, _, mesh) = m.wheels[i];
            var wheel = new GameObject("Wheel " + i);
            // a motorbike's wheels lean with its picture
            wheel.transform.SetParent(bike ? body.transform : root.transform, false);
            wheel.transform.localPosition = at;
            wheel.AddComponent<MeshFilter>().sharedMesh = mesh;
            wheel.AddComponent<MeshRenderer>().sharedMaterial = mats.lit;
            wheelParts[i] = wheel.transform;
        }

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = s.mass;
        rb.isKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(s.width * 0.98f, s.height - 0.25f, s.length * 0.98f);
        box.center = new Vector3(0f, 0.25f + box.size.y * 0.5f, 0f);

        var handle = new GameObject("HandleTrigger") { tag = "HandleTrigger" };
        handle.transform.SetParent(root.transform, false);
        handle.transform.localPosition = s.handle;
        var ht = handle.AddComponent<BoxCollider>();
        ht.isTrigger = true;
        ht.size = new Vector3(1.1f, 1.8f, 1.3f);
        ht.center = new Vector3(0f, 0.9f, 0f);

        GameObject? door = null;
        if (!bike)
        {
            door = new GameObject("Door");
            door.transform.SetParent(root.transform, false);
            door.transform.localPosition = s.door;
            door.AddComponent<MeshFilter>().sharedMesh = m.door;
            door.AddComponent<MeshRenderer>().sharedMaterial = mats.lit;
        }

        var seat = new GameObject("SitPoint");
        // a motorbike's rider leans with the bike's picture
        seat.transform.SetParent(bike ? body.transform : root.transform, false);
        seat.transform.localPosition = s.seat;
        if (bike) lights.transform.SetParent(body.transform, false);
        if (kind is VehicleKind.Bus or VehicleKind.Van)
        {
            seat.tag = kind == VehicleKind.Bus ? "BussCollider" : "VanCollider";
            var st = seat.AddComponent<BoxCollider>();
            st.isTrigger = true;
            st.size = new Vector3(0.5f, 0.5f, 0.5f);
        }

        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var view = new CameraViewSetting
        {
            distance = kind switch { VehicleKind.Bus => 14f, VehicleKind.Van => 9f, VehicleKind.Motorbike => 5f, _ => 7f },
            height = kind switch { VehicleKind.Bus => 4.5f, VehicleKind.Van => 3.2f, VehicleKind.Motorbike => 1.9f, _ => 2.3f },
            angle = 8f,
        };
        if (bike)
        {
            var control = root.AddComponent<BikeControl>();
            control.leanPivot = body.transform;
            control.wheels = wheelParts;
            var parts = root.AddComponent<BikeComponents>();
            parts.handleTrigger = handle.transform;
            parts.sitPoint = seat.transform;
            parts.cameraView = view;
            parts.driving = true;
        }
        else
        {
            var control = root.AddComponent<VehicleControl>();
            control.kind = kind;
            control.wheels = wheelParts;
            var parts = root.AddComponent<CarComponents>();
            parts.handleTrigger = handle.transform;
            parts.door = door!.transform;
            parts.sitPoint = seat.transform;
            parts.cameraView = view;
            parts.driving = true;
        }
        root.AddComponent<DestroyGameObject>().Setup(root, body.GetComponent<Renderer>(), bike);

        var ai = root.AddComponent<AIVehicle>();
        ai.speed = s.speed;
        ai.halfLength = s.length * 0.5f;
        ai.halfWidth = MathF.Max(1.2f, s.width * 0.5f + 0.4f);
        ai.pauseHiddenObject = lights;
        return root;
    }
}
