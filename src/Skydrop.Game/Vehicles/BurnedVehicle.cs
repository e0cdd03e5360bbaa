/*
 * Builds the charred shells that stand in for destroyed cars and motorbikes, and runs their short
 * life once spawned. WreckTemplates makes one template per kind on first request and keeps it
 * until the current Runtime changes; Build assembles shell, fire point and tyres, then hands them
 * to a BurnedVehicle on the root. When that component starts, it attaches a fire effect, kicks the
 * tyres away and begins the timed removal. The root's tag, set in Build, links the two halves: it
 * picks the fire effect.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The burning wreck left where a vehicle blew up: it lights its fire, throws its tyres off and is removed
/// 8.5 seconds later.
/// </summary>
public class BurnedVehicle : Behaviour
{
    public GameObject[] tyres = Array.Empty<GameObject>();
    public GameObject rootBody = null!;
    public GameObject explosionEffectPosition = null!;
    public float force = 400f;
    public GameObject? referenceObject;

    public override void Start()
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        List<Template>? effects = objects?.prefabsContainer.FireAndExplosionsForGameObject;
        // Positions 3 and 4 in the shared effects list are fixed by order, so reordering that list
        // changes the fire. A missing or shorter list only skips the fire; tyres and removal still
        // go ahead.
        int index = CompareTag("BurnedBike") ? 4 : 3;
        if (effects != null && effects.Count > index)
        {
            referenceObject = Instantiate(effects[index], explosionEffectPosition.transform.position + Vector3.up * 0.1f, transform.rotation);
            referenceObject.transform.SetParent(explosionEffectPosition.transform, true);
        }
        for (int i = 0; i < tyres.Length; i++)
        {
            Rigidbody? rb = tyres[i].GetComponent<Rigidbody>();
            // The directions are world axes, not the wreck's own. As an impulse, the kick is
            // divided by mass: with Build's values a 20 kg car tyre gains 160 / 20 = 8 m/s, a bike
            // tyre 60 / 20 = 3 m/s.
            rb?.AddForce((i == 2 ? Vector3.right : Vector3.left) * force, ForceMode.Impulse);
        }
        StartCoroutine(BurnOut());
    }

    IEnumerator BurnOut()
    {
        yield return new WaitForSeconds(8.5f);
        // Tyres and fire are descendants of this root, so they go with it.
        Destroy(rootBody);
    }
}

/// <summary>The burned wreck templates: a charred shell with loose tyres, one for cars and one for motorbikes.</summary>
public static class WreckTemplates
{
    static Template? car, bike;
    static Runtime? owner;
    static Material? charred;

    public static Template Car { get { Refresh(); return car ??= new Template("Burned Car", () => Build(false)); } }
    public static Template Bike { get { Refresh(); return bike ??= new Template("Burned Bike", () => Build(true)); } }

    /// <summary>
    /// Both getters call this before reading their cache, so no template or material made under an
    /// earlier Runtime is handed out.
    /// </summary>
    static void Refresh()
    {
        if (owner == Runtime.Current) return;
        owner = Runtime.Current;
        car = bike = null;
        charred = null;
    }

    static GameObject Build(bool isBike)
    {
        // Must be set before the first Piece call, which assigns it to each renderer.
        charred ??= new Material(Shader.Lit) { name = "Charred", color = new Color(0.13f, 0.12f, 0.11f) };
        var root = new GameObject(isBike ? "Burned Bike" : "Burned Car") { tag = isBike ? "BurnedBike" : "Untagged" };
        Vector3 shell = isBike ? new Vector3(0.35f, 0.55f, 1.6f) : new Vector3(1.85f, 1.05f, 4.3f);
        GameObject body = Piece(root, "Shell", PrimitiveType.Cube, shell, Quaternion.identity);
        BoxCollider shellBox = body.AddComponent<BoxCollider>();
        shellBox.size = shell;
        // Sinks the shell's underside 0.1 below the root: a car's spans -0.1 to 0.95, leaving the
        // fire point at 1.05 just above its top.
        body.transform.localPosition = new Vector3(0f, shell.y * 0.5f - 0.1f, 0f);
        var fire = new GameObject("Fire Point");
        fire.transform.SetParent(root.transform, false);
        fire.transform.localPosition = new Vector3(0f, shell.y, 0f);

        int count = isBike ? 2 : 4;
        var tyres = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            GameObject tyre = Piece(root, "Tyre " + i, PrimitiveType.Cylinder, new Vector3(0.66f, 0.24f, 0.66f), Quaternion.Euler(0f, 0f, 90f));
            var round = tyre.AddComponent<BoxCollider>();
            round.size = new Vector3(0.24f, 0.62f, 0.62f);
            // the tyres fly off through the burning shell
            Physics.IgnoreCollision(shellBox, round);
            float x = isBike ? 0f : (i % 2 == 0 ? -1f : 1f) * 1.05f;
            float z = (i < 2 ? 1f : -1f) * (isBike ? 0.7f : 1.45f);
            // Both bike tyres have i below 2, so the line above would put them both in front; this
            // sends the second to the rear.
            if (isBike) z = i == 0 ? 0.7f : -0.7f;
            tyre.transform.localPosition = new Vector3(x, 0.35f, z);
            var rb = tyre.AddComponent<Rigidbody>();
            rb.mass = 20f;
            tyres[i] = tyre;
        }
        var burned = root.AddComponent<BurnedVehicle>();
        burned.tyres = tyres;
        burned.rootBody = root;
        burned.explosionEffectPosition = fire;
        burned.force = isBike ? 60f : 160f;
        return root;
    }

    /// <summary>An unscaled piece (for its collider and body) with its scaled picture as a child.</summary>
    static GameObject Piece(GameObject root, string name, PrimitiveType shape, Vector3 size, Quaternion turn)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var mesh = new GameObject(name + " Mesh");
        mesh.transform.SetParent(go.transform, false);
        mesh.transform.localRotation = turn;
        mesh.transform.localScale = size;
        mesh.AddComponent<MeshFilter>().sharedMesh = Primitives.Shared(shape);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = charred!;
        return go;
    }
}
