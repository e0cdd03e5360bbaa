namespace Skydrop.Game.Services;

/// <summary>
/// Starts the player services with the game: the desktop's house ad network behind the ad layer, and one
/// surviving "Services" object (the remote switch, the ad controller, the reminder scheduler) made with the first
/// scene of a launch.
/// </summary>
public static class ServicesSetup
{
    public const string ObjectName = "Services";

    /// <summary>Puts the desktop networks in place and makes the services object with every scene load that lacks it.</summary>
    public static void Install(ServicesConfig? config = null)
    {
        ServicesConfig settings = config ?? ServicesConfig.Load();
        AdMediation.Factory = () => new HouseAdNetwork(new HouseAdScreens())
        {
            LoadSeconds = settings.houseAdsLoadSeconds,
            FailLoads = settings.houseAdsFailLoads,
        };
        SceneManager.sceneLoaded += _ => Ensure(settings.adSwitchUrl);
    }

    /// <summary>The services object of this run, made when there is none yet.</summary>
    public static GameObject Ensure(string adSwitchUrl)
    {
        if (JsonParsing.instance.IsAlive()) return JsonParsing.instance.gameObject;
        var go = new GameObject(ObjectName);
        go.AddComponent<AdsController>();
        JsonParsing sw = go.AddComponent<JsonParsing>();
        sw.getDataUrl = adSwitchUrl;
        go.AddComponent<DailyRetentionCaller>();
        go.AddComponent<DailyRewardReminderCaller>();
        Component.DontDestroyOnLoad(go);
        return go;
    }
}
