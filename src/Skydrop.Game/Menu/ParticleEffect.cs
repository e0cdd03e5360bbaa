namespace Skydrop.Game.Menu;

/// <summary>Effects for the character showcase's animations: a burst at a point and fire on both hands.</summary>
public class ParticleEffect : Behaviour
{
    public Transform particleEffectPosition = null!;
    public GameObject hand_1 = null!;
    public GameObject hand_2 = null!;

    public void PlayParticleEffect()
    {
        Debug.Log("particleEffect");
        Template t = MainMenuController.Instance.prefabsContainer.specialPower[13];
        GameObject fx = Instantiate(t);
        fx.transform.position = particleEffectPosition.position;
    }

    public void PlayFireMesh()
    {
        hand_1.SetActive(true);
        hand_2.SetActive(true);
    }

    public void OffFireMesh()
    {
        hand_1.SetActive(false);
        hand_2.SetActive(false);
    }
}
