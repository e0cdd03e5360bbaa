using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>A flight step along the camera's view and the flying pose's switch (bound to animation events or buttons).</summary>
public class SpiderMan : Behaviour
{
    public Animator anim = null!;
    public float spiderSpeed = 10f;

    public override void Start()
    {
        anim = GetComponent<Animator>()!;
        transform.position += Vector3.up * Time.deltaTime;
    }

    /// <summary>Flies one frame's step along the main camera's view; the direction given is not used.</summary>
    public void spiderMan(Vector3 direction)
    {
        anim.SetBool("Flying", true);
        Camera cam = GameObjectsContainer.Instance.mainCamera;
        transform.position += cam.transform.forward * (spiderSpeed * Time.deltaTime);
    }

    public void NonSpiderMan() => anim.SetBool("Flying", false);

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Building")) anim.SetBool("Flying", false);
    }
}
