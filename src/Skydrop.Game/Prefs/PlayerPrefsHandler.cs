/*
 * Gives progress, purchases and options typed access to PlayerPrefs and holds no state of its own.
 * Single values use a fixed key, while values per mode or per robot add a number to a prefix
 * through CompositeKey. The two level properties look up SelectedEnvironment first, so set the
 * mode before reading or writing them. No accessor checks a range, and a getter's default applies
 * only while its key is absent.
 */
namespace Skydrop.Game.Prefs;

/// <summary>
/// The persisted keys and one typed accessor per key. Every accessor reads or writes the store directly, so a
/// value written in one scene is seen at once everywhere. Mode-bound keys take the mode stored under
/// "SelectedEnvironment" at the moment of the call.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the store key `carTutorial` and the CarTutorial value it holds")]
public static class PlayerPrefsHandler
{
    /// <summary>
    /// The coinUpdate label reads the literal "Coins", so changing this text alone would leave the
    /// label on the old key.
    /// </summary>
    public const string PP_coins = "Coins";
    public const string PP_playerSelected = "playerSelected";
    public const string RobotPrice = "Robotprice";
    public const string RobotUnlockNo = "RobotUnlockNo";
    public const string ActiveCharacterSelection = "ActiveCharacterSelection";
    public const string PP_selectedLevelWRTEnv = "SelectedLevelWRTEnv";
    public const string PP_unlockedLevelWRTEnv = "UnlockLevelWRTEnv";
    public const string CameraSensitivity = "CameraSensitivity";
    public const string carTutorial = "CarTutorial";
    public const string PP_selectedEnvironment = "SelectedEnvironment";

    /// <summary>The prefix followed by the decimal digits of the number ("UnlockLevelWRTEnv" + 3 = "UnlockLevelWRTEnv3").</summary>
    public static string CompositeKey(string prefix, int number) => prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int Coins
    {
        get => PlayerPrefs.GetInt(PP_coins, 0);
        set => PlayerPrefs.SetInt(PP_coins, value);
    }

    public static int PlayerSelected
    {
        get => PlayerPrefs.GetInt(PP_playerSelected, 0);
        set => PlayerPrefs.SetInt(PP_playerSelected, value);
    }

    /// <summary>
    /// With nothing stored the mode is 1, so the level properties then use keys ending in 1.
    /// </summary>
    public static int SelectedEnvironment
    {
        get => PlayerPrefs.GetInt(PP_selectedEnvironment, 1);
        set => PlayerPrefs.SetInt(PP_selectedEnvironment, value);
    }

    /// <summary>
    /// Each access makes two store calls: with mode 3 selected it uses "SelectedLevelWRTEnv3".
    /// </summary>
    public static int SelectedLevelWRTEnv
    {
        get => PlayerPrefs.GetInt(CompositeKey(PP_selectedLevelWRTEnv, SelectedEnvironment), 0);
        set => PlayerPrefs.SetInt(CompositeKey(PP_selectedLevelWRTEnv, SelectedEnvironment), value);
    }

    /// <summary>
    /// Defaults to 1, whereas the selected level defaults to 0.
    /// </summary>
    public static int SelectedUnlockedLevelWRTEnv
    {
        get => PlayerPrefs.GetInt(CompositeKey(PP_unlockedLevelWRTEnv, SelectedEnvironment), 1);
        set => PlayerPrefs.SetInt(CompositeKey(PP_unlockedLevelWRTEnv, SelectedEnvironment), value);
    }

    /// <summary>
    /// Takes the mode as an argument, so another mode can be queried without changing the selected
    /// one.
    /// </summary>
    public static int GetSelectedUnlockedLevelWRTEnvFunc(int env) => PlayerPrefs.GetInt(CompositeKey(PP_unlockedLevelWRTEnv, env), 1);

    public static int GetSelectedUnlockedRobot(int index) => PlayerPrefs.GetInt(CompositeKey(RobotUnlockNo, index), 0);
    public static void SetSelectedUnlockedRobot(int index, int value) => PlayerPrefs.SetInt(CompositeKey(RobotUnlockNo, index), value);

    public static void SetSelectedUnlockedRobotPrice(int index, int price) => PlayerPrefs.SetInt(CompositeKey(RobotPrice, index), price);

    /// <summary>
    /// Set-only; reading it back takes PlayerPrefs with the ActiveCharacterSelection key.
    /// </summary>
    public static int ActiveRobotSelection
    {
        set => PlayerPrefs.SetInt(ActiveCharacterSelection, value);
    }

    /// <summary>
    /// Separate from the sensitivities in DesktopSettings, which have their own keys and are
    /// clamped.
    /// </summary>
    public static float SliderValue
    {
        get => PlayerPrefs.GetFloat(CameraSensitivity, 0.5f);
        set => PlayerPrefs.SetFloat(CameraSensitivity, value);
    }

    public static int CarTutorial
    {
        get => PlayerPrefs.GetInt(carTutorial, 0);
        set => PlayerPrefs.SetInt(carTutorial, value);
    }
}
