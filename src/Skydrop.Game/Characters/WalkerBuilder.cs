using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>What a walker's body is made of: its look, tag, controller and the scene values of its motion.</summary>
public sealed class WalkerBody
{
    public string name = "Walker";
    /// <summary>The tag the hero's abilities find it by ("NPC", "Police", "PoliceWithGun", a mascot's tag …).</summary>
    public string tag = "NPC";
    public RigLook look = RigLook.Default;
    public AnimatorController controller = WalkerController.Civilian;
    /// <summary>Agent speed while wandering (1 walks; the kinds set their own when they run).</summary>
    public float agentSpeed = 1f;
    public float stoppingDistance = 0.6f;
    public float walkSpeed = 1.4f;
    public float runSpeed = 4.6f;
    public float mass = 70f;
    public float capsuleRadius = 0.3f;
    /// <summary>A HUD marker as the first child (switched off; the level controller shows it per objective).</summary>
    public HudMarkerKind? marker;
    public int layer = WalkerBuilder.WalkerLayer;
}

/// <summary>The pieces of one built walker, for the kind's set-up and for tests.</summary>
public sealed class WalkerParts
{
    public GameObject root = null!;
    public HumanoidRig rig = null!;
    public Rigidbody body = null!;
    public CapsuleCollider capsule = null!;
    public Animator animator = null!;
    public CharacterMotor motor = null!;
    public NavMeshAgent agent = null!;
    public SpawnEffect fade = null!;
    public GameObject skeletonBody = null!;
    /// <summary>The HUD marker (first child), if the body asked for one.</summary>
    public GameObject? marker;
}

/// <summary>
/// Builds the shared walker skeleton: the humanoid rig in the body's look on a rotation-locked capsule body,
/// the character motor, a navigation agent that only steers, the animation controller, the cut-off fade over
/// every drawn piece (disabled), the hidden skeleton body and, when asked, the HUD marker as first child.
/// The kind's component is added by the caller (see docs/characters.md). The limbs' rag-doll bodies are
/// made only when a walker first goes limp (<see cref="WalkerRagdoll"/>), so a crowd costs the physics one
/// body per walker.
/// </summary>
public static class WalkerBuilder
{
    /// <summary>Walkers' layer (a scene value): not the city's solid layer, so the follow camera looks past them.</summary>
    public const int WalkerLayer = 9;

    public static WalkerParts Build(WalkerBody walker, Transform? parent = null)
    {
        var p = new WalkerParts();
        var root = new GameObject(walker.name) { tag = walker.tag, layer = walker.layer };
        if (parent != null) root.transform.SetParent(parent, false);
        p.root = root;

        if (walker.marker.HasValue)
        {
            var marker = new GameObject("HUD Marker");
            marker.transform.SetParent(root.transform, false);
            HudMarker m = marker.AddComponent<HudMarker>();
            m.kind = walker.marker.Value;
            m.height = walker.look.height + 0.4f;
            marker.SetActive(false);
            p.marker = marker;
        }

        p.body = root.AddComponent<Rigidbody>();
        p.body.mass = walker.mass;
        p.body.constraints = RigidbodyConstraints.FreezeRotation;
        p.body.drag = 0f;

        p.capsule = root.AddComponent<CapsuleCollider>();
        p.capsule.direction = 1;
        p.capsule.radius = walker.capsuleRadius;
        p.capsule.height = walker.look.height;
        p.capsule.center = new Vector3(0f, walker.look.height / 2f, 0f);

        p.animator = root.AddComponent<Animator>();
        p.animator.runtimeAnimatorController = walker.controller;
        p.rig = HumanoidRig.Build(root, walker.look);
        WalkerMeshes.Lighten(p.rig);

        p.motor = root.AddComponent<CharacterMotor>();
        p.motor.m_WalkSpeed = walker.walkSpeed;
        p.motor.m_RunSpeed = walker.runSpeed;

        p.agent = root.AddComponent<NavMeshAgent>();
        p.agent.speed = walker.agentSpeed;
        p.agent.stoppingDistance = walker.stoppingDistance;
        p.agent.radius = walker.capsuleRadius + 0.05f;
        p.agent.height = walker.look.height;
        p.agent.acceleration = 12f;
        p.agent.updateRotation = false;

        p.skeletonBody = SkeletonBody.Build(root.transform, walker.look.height);

        // the fade sits on the torso piece and takes every drawn piece of the figure with it
        var fadeHost = FindPiece(p.rig, "Torso")?.gameObject ?? root;
        p.fade = fadeHost.AddComponent<SpawnEffect>();
        foreach (RigSegment seg in p.rig.segments)
        {
            Renderer? r = seg.GetComponent<Renderer>();
            if (r != null && r.gameObject != fadeHost) p.fade.renderers.Add(r);
        }
        p.fade.enabled = false;
        return p;
    }

    /// <summary>A drawn piece of the rig by name ("Torso", "Skull", "RightHandPiece" …).</summary>
    public static RigSegment? FindPiece(HumanoidRig rig, string name)
    {
        foreach (RigSegment s in rig.segments) if (s.gameObject.name == name) return s;
        return null;
    }

    /// <summary>
    /// A hit-box object on a bone: a trigger sphere with its own kinematic body (so it follows the animated
    /// bone), tagged with the damage it does, hidden until an animation shows it.
    /// </summary>
    public static GameObject HitBox(HumanoidRig rig, HumanBodyBones bone, string name, string tag, Vector3 offset, float radius = 0.14f)
    {
        Transform at = rig.GetBone(bone) ?? rig.transform;
        var go = new GameObject(name) { tag = tag, layer = rig.gameObject.layer };
        go.transform.SetParent(at, false);
        go.transform.localPosition = offset;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        SphereCollider s = go.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = radius;
        go.SetActive(false);
        return go;
    }

    /// <summary>An empty point on a bone or the root (gun tips, effect points).</summary>
    public static Transform Point(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}

/// <summary>
/// Lighter limb meshes for crowds: a walker is seen from the follow camera's distance, where eight-sided limbs
/// with two cap rings read the same as the rig's own ten-sided ones at about half the triangles.
/// </summary>
public static class WalkerMeshes
{
    public const int Sides = 8, CapRings = 2;

    sealed class Made { public readonly Dictionary<(int, int, int), Mesh> capsules = new(); }

    /// <summary>Swaps the rig's capsule pieces for the lighter meshes of the same size.</summary>
    public static void Lighten(HumanoidRig rig)
    {
        Dictionary<(int, int, int), Mesh> cache = Runtime.CurrentServices.GetOrCreate<Made>().capsules;
        foreach (RigSegment seg in rig.segments)
        {
            if (seg.shape != RigShape.Capsule) continue;
            MeshFilter? filter = seg.GetComponent<MeshFilter>();
            if (filter == null) continue;
            Vector3 size = seg.size;
            var key = ((int)MathF.Round(size.x * 1000f), (int)MathF.Round(size.y * 1000f), (int)MathF.Round(size.z * 1000f));
            if (!cache.TryGetValue(key, out Mesh? mesh))
            {
                float radius = MathF.Max(0.001f, MathF.Min(size.x, size.z) * 0.5f);
                mesh = Primitives.Capsule(radius, MathF.Max(size.y, 2f * radius), Sides, CapRings);
                mesh.name = $"Walker capsule {size}";
                // the rig's own piece of this size has its stand-in for the sun's map already
                mesh.shadowCaster = filter.sharedMesh?.shadowCaster;
                cache[key] = mesh;
            }
            filter.sharedMesh = mesh;
        }
    }
}

/// <summary>The limbs' rag doll, made the first time a walker goes limp.</summary>
public static class WalkerRagdoll
{
    /// <summary>Builds the rag doll of <paramref name="rig"/> if it has none yet.</summary>
    public static Ragdoll Ensure(HumanoidRig rig) => rig.ragdollParts ?? rig.BuildRagdoll();
}
