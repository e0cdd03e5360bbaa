namespace Skydrop.Game.Heroes;

/// <summary>
/// Dresses a hero body in one hero's look: the suit, trim, skin and hair colours of the body's pieces, and
/// only that hero's gear among the gear pieces the body carries ("Gear{hero}_…").
/// </summary>
public class HeroOutfit : Behaviour
{
    /// <summary>The hero worn now (−1 before the first <see cref="Wear"/>).</summary>
    public int hero = -1;

    /// <summary>Body pieces by role, found once from the rig's piece names.</summary>
    public List<RigSegment> suit = new(), trim = new(), skin = new(), hair = new();
    /// <summary>Every gear piece the body carries and the hero each belongs to.</summary>
    public List<GameObject> gear = new();
    public List<int> gearHero = new();

    /// <summary>Sorts the rig's pieces into roles (called by the template once the rig is built).</summary>
    public void Collect(HumanoidRig rig)
    {
        suit.Clear(); trim.Clear(); skin.Clear(); hair.Clear(); gear.Clear(); gearHero.Clear();
        foreach (RigSegment s in rig.GetComponentsInChildren<RigSegment>(true))
        {
            string n = s.gameObject.name;
            if (n.StartsWith("Gear", StringComparison.Ordinal))
            {
                int underscore = n.IndexOf('_');
                if (underscore > 4 && int.TryParse(n.AsSpan(4, underscore - 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h))
                {
                    gear.Add(s.gameObject);
                    gearHero.Add(h);
                }
                continue;
            }
            if (!s.isLimb)
            {
                if (n.StartsWith("Hair", StringComparison.Ordinal) || n.StartsWith("Spike", StringComparison.Ordinal)) hair.Add(s);
                continue;
            }
            if (n == "Skull" || n == "NeckPiece") skin.Add(s);
            else if (n.EndsWith("HandPiece", StringComparison.Ordinal) || n.EndsWith("Shoe", StringComparison.Ordinal)) trim.Add(s);
            else suit.Add(s);
        }
    }

    /// <summary>Wears hero <paramref name="index"/>'s look; an index outside the roster changes nothing.</summary>
    public void Wear(int index)
    {
        HeroLook? look = HeroLooks.At(index);
        if (look == null) return;
        hero = index;
        Paint(suit, look.suit);
        Paint(trim, look.trim);
        Paint(skin, look.skin);
        Paint(hair, look.hair);
        for (int i = 0; i < gear.Count; i++)
            if (gear[i].IsAlive()) gear[i].SetActive(gearHero[i] == index);
    }

    static readonly Dictionary<Color, Material> ByColour = new();

    /// <summary>One material per colour for all heroes, so the drawing layer batches every figure's pieces.</summary>
    public static Material MaterialFor(Color c)
    {
        lock (ByColour)
        {
            if (!ByColour.TryGetValue(c, out Material? m)) ByColour[c] = m = new Material(Shader.Lit) { name = "Hero " + c, color = c };
            return m;
        }
    }

    static void Paint(List<RigSegment> pieces, Color c)
    {
        Material m = MaterialFor(c);
        for (int i = 0; i < pieces.Count; i++)
        {
            RigSegment s = pieces[i];
            if (!s.IsAlive()) continue;
            s.color = c;
            Renderer? r = s.GetComponent<Renderer>();
            if (r != null) r.sharedMaterial = m;
        }
    }
}
