namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// An idle fox: every 6.5 seconds a random choice of breathing, lying down to rest or walking in a turn; while
/// walking it howls once <see cref="time"/> has passed, and while resting it gets up after <see cref="restTime"/>.
/// The two share one timer.
/// </summary>
public class FoxController : Behaviour
{
    public Animator anim = null!;
    public float timer;
    /// <summary>Walking time before a howl.</summary>
    public float time = 3f;
    /// <summary>Resting time before getting up.</summary>
    public float restTime = 4f;
    public int caseNo;

    public override void Start()
    {
        anim = GetComponent<Animator>()!;
        InvokeRepeating(nameof(PlayRandomAnimations), 0.01f, 6.5f);
    }

    void PlayRandomAnimations()
    {
        caseNo = Random.Range(0, 4);
        string state = caseNo switch { 1 => "GoToRest", 3 => "WalkTurnL_RM", _ => "IdleBreathing" };
        anim.CrossFadeInFixedTime(state, 0.01f);
    }

    public override void Update()
    {
        AnimatorStateInfo s = anim.GetCurrentAnimatorStateInfo(0);
        if (s.IsName("WalkTurnL_RM"))
        {
            timer += Time.fixedDeltaTime;
            if (timer > time)
            {
                anim.SetTrigger("Howl");
                timer = 0f;
            }
        }
        else if (s.IsName("Resting"))
        {
            timer += Time.fixedDeltaTime;
            if (timer > restTime)
            {
                anim.SetBool("GetUp", true);
                timer = 0f;
            }
        }
    }

    void GetUpEvent() => anim.SetBool("GetUp", false);
}
