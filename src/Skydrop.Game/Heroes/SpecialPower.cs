using Skydrop.Game.Cameras;
using Skydrop.Game.Hits;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The special powers and what touches the hero. The power and kick flags of the gameplay controller become
/// the animation bools of the power and melee clips; those clips call the operations here at their key frames
/// (the sword drawn, the effect spawned, the area blast that throws people and vehicles away). Fists, bullets
/// and flames take health off the bar (with the damage flash); coins, coin bags and med kits are picked up.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the sword objects (handSword, backSword) and the animation events that swap them (HandSword, BackSword) alike")]
public partial class SpecialPower : Behaviour
{
    public Animator anim = null!;
    /// <summary>Radius of the area blast.</summary>
    public float radius = 12f;
    public int layerMask = Physics.AllLayers;
    public float humanForce = 900f;
    public float vehicleForce = 9000f;
    public float bikeForce = 1500f;
    public float fireHydrantForce = 600f;
    public Rigidbody? rb;
    /// <summary>The foot's hit box, switched on and off by the kick clip.</summary>
    public GameObject rightFoot = null!;
    public GameObject handSword = null!;
    public GameObject backSword = null!;
    public GameObject swordParticle_1 = null!;
    public GameObject swordParticle_2 = null!;
    /// <summary>The full-screen damage flash.</summary>
    public Image healthDamage = null!;
    public Color newColorA;
    public Color newColorB;
    /// <summary>A power animation is running: the player camera pulls back to 8.5.</summary>
    public bool isSpecialPower;
    /// <summary>A flame may start the hit reaction.</summary>
    public bool particleCollision = true;

    /// <summary>Room for what one blast catches (the city's own colliders included).</summary>
    [NotCloned] Collider[] caught = new Collider[128];
    [NotCloned] WaitForSeconds? flashWait;

    public override void Start()
    {
        particleCollision = true;
        anim = GetComponent<Animator>()!;
        GameUI? hud = GameUI.Instance;
        if (hud != null && hud.damageFlash != null) healthDamage = hud.damageFlash;
        if (healthDamage != null)
        {
            Color c = healthDamage.color;
            newColorA = new Color(c.r, c.g, c.b, 0f);
            newColorB = new Color(c.r, c.g, c.b, 255f);
        }
    }

    public override void Update()
    {
        GameController gc = GameController.Instance;
        bool p1 = gc.powerNoOne, p2 = gc.powerNoTwo, p3 = gc.powerNoThree, p4 = gc.powerNoFour;
        Power(1, p1, p2 || p3 || p4);
        Power(2, p2, p1 || p3 || p4);
        Power(3, p3, p1 || p2 || p4);
        Power(4, p4, p1 || p2 || p3);
        // the HUD offers a fifth power button, so its power runs by the same rule
        SpecialPowerFive();
        anim.SetBool("Kick", gc.kick);
    }

    static readonly string[] PowerBools = { "", "SpecialPower1", "SpecialPower2", "SpecialPower3", "SpecialPower4", "SpecialPower5" };
    static readonly string[] PowerLines = { "", "Power 1 is playing", "Power 2 is playing", "Power 3 is playing", "Power 4 is playing", "Power 5 is playing" };

    void Power(int k, bool mine, bool other)
    {
        if (mine && !other)
        {
            Debug.LogDebug(PowerLines[k]);
            anim.SetBool(PowerBools[k], true);
        }
        else if (!mine) anim.SetBool(PowerBools[k], false);
    }

    /// <summary>The fifth power: "SpecialPower5" while its flag alone (of it and the flags 1 to 4) is set.</summary>
    public void SpecialPowerFive()
    {
        GameController gc = GameController.Instance;
        Power(5, gc.powerNoFive, gc.powerNoOne || gc.powerNoTwo || gc.powerNoThree || gc.powerNoFour);
    }

    // ---- animation events of the power and kick clips ----

    public void SetActive() => isSpecialPower = true;
    public void SetFalse() => isSpecialPower = false;

    public void HandSword()
    {
        handSword.SetActive(true);
        backSword.SetActive(false);
        Debug.Log("I'm hand animation ");
    }

    public void BackSword()
    {
        backSword.SetActive(true);
        handSword.SetActive(false);
        Debug.Log("I'm back animation ");
    }

    public void SetActiveSwordParticles()
    {
        swordParticle_1.SetActive(true);
        swordParticle_2.SetActive(true);
        SetDistance();
    }

    public void SetFalseSwordParticles()
    {
        swordParticle_1.SetActive(false);
        swordParticle_2.SetActive(false);
        ResetDistance();
    }

    public void SetDistance()
    {
        SetCameraOffsetY(4.5f);
        Debug.Log("offset Y distance special");
    }

    public void ResetDistance()
    {
        SetCameraOffsetY(3f);
        Debug.Log(" reset offset Y distance special");
    }

    static void SetCameraOffsetY(float y)
    {
        PlayerCamera? pc = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>();
        if (pc != null) pc.targetOffset = new Vector3(pc.targetOffset.x, y, pc.targetOffset.z);
    }

    public void SpecialEffect_1Sound() => AudioPlayer.Play("Special_1");
    public void SpecialEffect_2Sound() => AudioPlayer.Play("Special_2");
    public void SpecialEffect_3Sound() => AudioPlayer.Play("Special_3");
    public void SpecialEffect_4Sound() => AudioPlayer.Play("Special_4");

    GameObject Spawn(int entry, float above)
    {
        Template t = GameObjectsContainer.Instance.prefabsContainer.specialPower[entry];
        GameObject fx = Instantiate(t);
        fx.transform.position = transform.position + new Vector3(0f, above, 0f);
        return fx;
    }

    public void PlayParticleEffectOne() => Spawn(21, 0.1f);

    public void PlayParticleEffectTwo()
    {
        Spawn(1, 0.2f);
        Spawn(7, 0.1f);
    }

    public void PlayParticleEffectThree()
    {
        Debug.Log("PlayParticle 3");
        Spawn(3, 0f);
    }

    public void PlayParticleEffectFour()
    {
        Debug.Log("PlayParticle 4");
        Spawn(20, 0f);
    }

    /// <summary>The fifth power's burst: sparks and a shock ring round the hero.</summary>
    public void PlayParticleEffectFive()
    {
        Spawn(0, 1f);
        Spawn(1, 0.2f);
    }

    /// <summary>The area blast: everything in reach thrown away from the hero, people knocked down, vehicles wrecked.</summary>
    public void RayCastMethod()
    {
        Vector3 centre = transform.position;
        int n = Physics.OverlapSphereNonAlloc(centre, radius, caught, layerMask);
        for (int i = 0; i < n; i++)
        {
            Collider c = caught[i];
            if (!c.IsAlive()) continue;
            GameObject go = c.gameObject;
            switch (go.tag)
            {
                case "Police":
                case "StickMan":
                case "NPC":
                case "PoliceWithGun":
                    rb = go.GetComponent<Rigidbody>();
                    if (rb != null)
                    {
                        if (Log.WantsDebug) Debug.LogDebug("rigibody " + rb.gameObject.name);
                        rb.AddExplosionForce(humanForce, centre, radius, 0.05f, ForceMode.Impulse);
                    }
                    go.GetComponent<IKnockDown>()?.DisableRagdoll(true);
                    break;
                case "Bike":
                case "Vehicle":
                    rb = HitBodies.BodyOf(go);
                    rb?.AddExplosionForce(go.CompareTag("Bike") ? bikeForce : vehicleForce, centre, radius, 0.05f, ForceMode.Impulse);
                    HitBodies.InParents<IWreckable>(go)?.DestroyVehicles();
                    break;
                case "FireHydrant":
                case "StreetLight":
                    rb = go.GetComponent<Rigidbody>();
                    MeshCollider? mesh = go.GetComponent<MeshCollider>();
                    if (mesh != null) mesh.isTrigger = false;
                    if (rb != null)
                    {
                        rb.isKinematic = false;
                        rb.AddExplosionForce(fireHydrantForce, centre, radius, 0.05f, ForceMode.Impulse);
                    }
                    break;
            }
            if (go.CompareTag("BossEnemy") || go.CompareTag("ChildZombie")) go.GetComponent<IHealthTarget>()?.DecreasesDownHealthWithSpecialPower();
        }
    }

    public void HitBoxOn() => rightFoot.SetActive(true);
    public void HitBoxOff() => rightFoot.SetActive(false);
    public void KickSound() => AudioPlayer.Play("KickSound");

    // ---- what touches the hero ----

    static Image Health => UiObjectsContainer.Instance.healthBar;

    public override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.gameObject;
        string t = go.tag;
        if (t == "MedKit")
        {
            AudioPlayer.Play("HandPointer");
            Health.fillAmount = 1f;
            Destroy(go, 0.1f);
        }
        if (t == "DollarBag")
        {
            UiObjectsContainer.Instance.cashCollider.SetActive(true);
            AudioPlayer.Play("HandPointer");
            PlayerPrefsHandler.Coins += 10;
            GameStateHandler.Instance.coinsBag--;
            GameObjectsContainer.Instance.currentLevelController_Script.ShowText(6);
        }
        if (t == "Cash")
        {
            UiObjectsContainer.Instance.cashCollider.SetActive(true);
            AudioPlayer.Play("HandPointer");
            Destroy(go, 0.1f);
            PlayerPrefsHandler.Coins += 10;
        }
        if (t == "Boxing")
        {
            anim.SetBool("Boxing", true);
            Health.fillAmount -= 0.003f;
            Invoke(nameof(SetAnimFalse), 0.75f);
        }
        if (t == "EnemyBoxing")
        {
            anim.SetBool("Boxing", true);
            Health.fillAmount -= 0.009f;
            BlinkSprite();
            Invoke(nameof(SetAnimFalse), 0.75f);
        }
        if (t == "HeliCopter") GameObjectsContainer.Instance.heliCopter = go;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Boxing")) anim.SetBool("Boxing", false);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Bullet")) return;
        BlinkSprite();
        Health.fillAmount -= 0.01f;
    }

    public override void OnParticleCollision(GameObject other)
    {
        if (!(other.CompareTag("FireSheild") || other.CompareTag("Flame")) || !particleCollision) return;
        anim.SetBool("Boxing", true);
        Invoke(nameof(SetAnimFalse), 1.5f);
        particleCollision = false;
    }

    /// <summary>The damage flash: shown at once (its alpha goes far past opaque), hidden again 0.45 s later.</summary>
    public void BlinkSprite()
    {
        StartCoroutine(FlashOff());
        if (healthDamage != null) healthDamage.color = Color.Lerp(newColorA, newColorB, Mathf.Clamp01(Time.deltaTime));
    }

    IEnumerator FlashOff()
    {
        yield return flashWait ??= new WaitForSeconds(0.45f);
        if (healthDamage != null) healthDamage.color = newColorA;
    }

    public void SetAnimFalse()
    {
        anim.SetBool("Boxing", false);
        particleCollision = true;
    }
}
