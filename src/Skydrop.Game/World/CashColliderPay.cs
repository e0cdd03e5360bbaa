using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.World;

/// <summary>
/// A coin gate across a road (its volume is tagged "CashCollider"): while the player drives a traffic vehicle
/// through it, it pays 1 coin every physics step, and each time more than 1.3 s of such steps have added up
/// it flashes the coin display and plays "CoinCollection".
/// </summary>
public class CashColliderPay : Behaviour
{
    /// <summary>Seconds of paying steps counted toward the next flash.</summary>
    public float paidTime;
    float lastPaidStep = -1f;

    public override void OnTriggerStay(Collider other)
    {
        AIVehicle? vehicle = other.GetComponentInParent<AIVehicle>();
        if (vehicle == null || vehicle.vehicleStatus != AIVehicle.StatusPlayer) return;
        // a vehicle touches the gate with several colliders: pay once per step
        float step = Time.fixedTime;
        if (step == lastPaidStep) return;
        lastPaidStep = step;
        PlayerPrefsHandler.Coins += 1;
        paidTime += Time.fixedDeltaTime;
        if (paidTime > 1.3f)
        {
            paidTime = 0f;
            UiObjectsContainer.Instance.cashCollider.SetActive(true);
            AudioPlayer.Play("CoinCollection");
        }
    }
}
