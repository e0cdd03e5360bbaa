using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The laser: while the laser button is held a beam runs from the hero's eyes (<see cref="laserPosition"/>)
/// and drains the laser bar; the beam itself (<see cref="LaserRayCasting"/>) finds and burns its target. An
/// empty bar pauses play with the energy-refill offer; the bar refills slowly by itself.
/// </summary>
public class LaserFire : Behaviour
{
    public Transform laserPosition = null!;
    public GameObject player = null!;
    public GameObject? particleEffect;
    /// <summary>The thin aiming line from the eyes, shown while the beam is out.</summary>
    public GameObject? aimLine;
    /// <summary>Energy drained per frame of firing.</summary>
    public float laserMinValue = 0.001f;
    /// <summary>Energy added by each refill step (every 1.5 s).</summary>
    public float laserMaxValue = 0.01f;
    public float yRotation;
    /// <summary>A beam is out for this press.</summary>
    public bool check;
    /// <summary>The hero's facing is to be restored on release.</summary>
    public bool _check;

    [NotCloned] WaitForSeconds? refillWait;

    public override void Start()
    {
        if (!player.IsAlive()) player = gameObject;
        GameUI? hud = GameUI.Instance;
        if (hud != null && hud.laserBar != null) hud.laserBar.fillAmount = 1f;
    }

    public override void OnEnable() => StartCoroutine(Refill());

    IEnumerator Refill()
    {
        refillWait ??= new WaitForSeconds(1.5f);
        while (true)
        {
            yield return refillWait;
            GameUI? hud = GameUI.Instance;
            if (hud != null && hud.laserBar != null) hud.laserBar.fillAmount += laserMaxValue;
        }
    }

    public override void Update()
    {
        Image bar = GameUI.Instance.laserBar;
        GameController gc = GameController.Instance;
        if (bar.fillAmount == 0f) EnergyRefillOffer.Show(gc.LaserFireOff);

        int env = PlayerPrefsHandler.SelectedEnvironment;
        bool city = env == 0 || env == 1;
        if (!city && env != 2 && env != 3) return;
        if (gc.laserFire)
        {
            if (bar.fillAmount <= 0f) return;
            if (!check)
            {
                if (city) Laser(); else _Laser();
                check = true;
                if (city)
                {
                    _check = true;
                    SetDirection();
                }
            }
            if (city) yRotation = AimView.Yaw;
            bar.fillAmount -= laserMinValue;
        }
        else
        {
            if (city && _check)
            {
                NormalizeDirection();
                _check = false;
            }
            if (particleEffect.IsAlive()) Destroy(particleEffect);
            particleEffect = null;
            check = false;
        }
        bool aiming = particleEffect.IsAlive();
        if (aimLine != null && aimLine.activeSelf != aiming) aimLine.SetActive(aiming);
    }

    /// <summary>The red beam of the city (entry 4 of the effects).</summary>
    public void Laser() => SpawnBeam(4);

    /// <summary>The plasma beam of the night arenas (entry 18 of the effects).</summary>
    public void _Laser() => SpawnBeam(18);

    void SpawnBeam(int entry)
    {
        Template t = GameObjectsContainer.Instance.prefabsContainer.specialPower[entry];
        GameObject beam = Instantiate(t, laserPosition.position, laserPosition.rotation);
        beam.transform.SetParent(laserPosition, true);
        if (beam.GetComponent<LaserRayCasting>() == null) beam.AddComponent<LaserRayCasting>();
        particleEffect = beam;
    }

    public void SetDirection() => player.transform.rotation = AimView.Rotation;

    public void NormalizeDirection() => player.transform.eulerAngles = new Vector3(0f, yRotation, 0f);
}
