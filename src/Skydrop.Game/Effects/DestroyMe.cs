using Skydrop.Game.Run;

namespace Skydrop.Game.Effects;

/// <summary>
/// A short-lived particle hazard: its particles hurt the player once (0.05 of the health bar, with the hurt
/// blink), and the effect removes itself after 2.5 seconds.
/// </summary>
public class DestroyMe : Behaviour
{
    /// <summary>Still armed: it has not hurt the player yet.</summary>
    public bool check;

    public override void Start()
    {
        check = true;
        StartCoroutine(DestroyLater());
    }

    IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(2.5f);
        Destroy(gameObject);
    }

    public override void OnParticleCollision(GameObject other)
    {
        if (!check || other.tag != "Player") return;
        UiObjectsContainer.Instance.healthBar.fillAmount -= 0.05f;
        // the hero's special-power component blinks its hurt sprite
        GameObjectsContainer.Instance.playerGameObject.SendMessage("BlinkSprite");
        check = false;
    }
}
