using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>On a character model under the hero: mirrors the kick button into its controller's "Kick".</summary>
public class KickAndPunch : Behaviour
{
    public Animator anim = null!;

    public override void Start() => anim = GetComponentInParent<Animator>()!;

    public override void Update() => anim.SetBool("Kick", GameController.Instance.kick);

    public void KickSound() => AudioPlayer.Play("KickSound");
}
