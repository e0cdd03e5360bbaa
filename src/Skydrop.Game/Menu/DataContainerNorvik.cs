using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// The coin wallet with a change event, and the number of the receiver that gets the next rewarded-ad reward.
/// The first one made lives for the whole process; copies in later scenes remove themselves on arrival.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class DataContainerNorvik : Behaviour
{
    /// <summary>The run's recorded DataContainerNorvik (kept in the runtime's services, so a new run starts without one).</summary>
    public static DataContainerNorvik instance { get => Runtime.CurrentServices.Find<DataContainerNorvik>()!; set => Runtime.CurrentServices.Set(value); }

    /// <summary>Which receiver gets the next rewarded-ad reward: 0 store coins, 1 energy refill, 2 health refill.</summary>
    public static int currentRewardedAdId { get => Runtime.CurrentServices.GetOrCreate<RewardTarget>().id; set => Runtime.CurrentServices.GetOrCreate<RewardTarget>().id = value; }
    sealed class RewardTarget { public int id; }

    /// <summary>Raised whenever the wallet is set through this container.</summary>
    public event Action? onCoinsUpdate;

    public static DataContainerNorvik Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<DataContainerNorvik>()!;
            return instance;
        }
    }

    public int Coins
    {
        get => PlayerPrefs.GetInt("Coins", 0);
        set
        {
            PlayerPrefs.SetInt("Coins", value);
            onCoinsUpdate?.Invoke();
        }
    }

    public static void CoinsAddition(int coins)
    {
        Instance.Coins = Instance.Coins + coins;
        Debug.Log(coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Coins Added");
    }

    /// <summary>A rewarded video was watched to its end: pays the reward chosen by <see cref="currentRewardedAdId"/>.</summary>
    public static void RewardedAdWatched()
    {
        Debug.Log("Reward Received");
        switch (currentRewardedAdId)
        {
            // a reward that arrives where there is no level (the player has left it) pays nothing
            case 2: if (GameController.Instance.IsAlive()) GameController.Instance.ResetHealthAmount(); break;
            case 1: if (GameController.Instance.IsAlive()) GameController.Instance.WatchAdsButton(); break;
            case 0:
                IStoreAdsPackage? store = FindFirst<IStoreAdsPackage>();
                if (store is Component c && c.IsAlive()) store.WatchVideoSuccess();
                break;
        }
    }

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) DestroyImmediate(gameObject);
    }

    public override void Start() => DontDestroyOnLoad(gameObject);
}
