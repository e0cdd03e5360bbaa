using Skydrop.Game.Prefs;

namespace Skydrop.Game.Menu;

/// <summary>
/// The menu camera's slow sweep around the rooftop: it swings to and fro on an arc around <see cref="target"/>,
/// looking a little to one side of it so the hero stands right of the screen's middle.
/// </summary>
public class MenuCameraSweep : Behaviour
{
    public Vector3 target = new(0f, 0.9f, 0f);
    public float distance = 5.4f;
    public float height = 0.25f;
    /// <summary>Middle of the arc, degrees of yaw around the target (0: the camera looks along +Z).</summary>
    public float centerYaw;
    /// <summary>Half the arc, degrees.</summary>
    public float swing = 22f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 48f;
    /// <summary>Metres the look point sits to the camera's left of the target (puts the hero right of centre).</summary>
    public float sideOffset = 1.1f;
    public float lookUp = 0.45f;

    float clock;

    public override void Start() => Place();

    public override void LateUpdate()
    {
        clock += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float yaw = centerYaw + swing * MathF.Sin(clock * MathF.PI * 2f / period);
        Quaternion turn = Quaternion.Euler(0f, yaw, 0f);
        Vector3 back = turn * new Vector3(0f, 0f, -distance);
        transform.position = target + back + new Vector3(0f, height, 0f);
        Vector3 left = turn * Vector3.left;
        transform.LookAt(target + left * sideOffset + new Vector3(0f, lookUp, 0f));
    }
}

/// <summary>Turns its object slowly about the vertical axis (display models on their stand).</summary>
public class DisplayTurntable : Behaviour
{
    public float degreesPerSecond = 24f;

    public override void Update() =>
        transform.localRotation = Quaternion.Euler(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f) * transform.localRotation;
}

/// <summary>Bobs and sways its object gently around where it was placed (the hovering ship).</summary>
public class HoverBob : Behaviour
{
    public float amplitude = 0.35f;
    public float period = 3.2f;
    public float rollDegrees = 3f;

    Vector3 home;
    Quaternion homeRotation;
    float clock;

    public override void Start()
    {
        home = transform.localPosition;
        homeRotation = transform.localRotation;
    }

    public override void Update()
    {
        clock += Time.unscaledDeltaTime;
        float w = clock * MathF.PI * 2f / period;
        transform.localPosition = home + new Vector3(0f, amplitude * MathF.Sin(w), 0f);
        transform.localRotation = homeRotation * Quaternion.Euler(rollDegrees * 0.5f * MathF.Sin(w * 0.5f), 0f, rollDegrees * MathF.Cos(w * 0.7f));
    }
}

/// <summary>
/// The hero standing on the rooftop behind the main menu: the selected hero's figure, shown while the
/// character panel's display models are hidden, and rebuilt when the selection changes.
/// </summary>
public class MenuHeroStand : Behaviour
{
    /// <summary>The character panel's display models; while they show, this figure hides.</summary>
    public GameObject displayModels = null!;
    /// <summary>Builds the figure of a hero by index.</summary>
    public Func<int, GameObject> buildFigure = null!;
    public int heroCount = 1;

    [NotCloned] GameObject? figure;
    int shown = -1;

    public override void LateUpdate()
    {
        bool wanted = !displayModels.activeInHierarchy;
        int selected = PlayerPrefsHandler.PlayerSelected;
        if (selected < 0 || selected >= heroCount) selected = 0;
        if (wanted && (selected != shown || !figure.IsAlive()))
        {
            if (figure.IsAlive()) Destroy(figure);
            figure = buildFigure(selected);
            figure.transform.SetParent(transform, false);
            shown = selected;
        }
        if (figure.IsAlive() && figure!.activeSelf != wanted) figure.SetActive(wanted);
    }
}
