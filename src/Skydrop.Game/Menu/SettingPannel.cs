namespace Skydrop.Game.Menu;

/// <summary>
/// The settings panel's volume slider and the three graphics quality buttons, the chosen one shown with the
/// selected sprite. Volume and quality are kept under "CurrentVolume" and "CurrentQualitySettings".
/// </summary>
public class SettingPannel : Behaviour
{
    public const string CurrentVolumeKey = "CurrentVolume";
    public const string CurrentQualitySettingsKey = "CurrentQualitySettings";

    /// <summary>Master volume, 0 to 1 (1 on a fresh install).</summary>
    public static float CurrentVolume
    {
        get => PlayerPrefs.GetFloat(CurrentVolumeKey, 1f);
        set => PlayerPrefs.SetFloat(CurrentVolumeKey, value);
    }

    /// <summary>Graphics quality: 0 low, 1 medium, 2 high (2 on a fresh install).</summary>
    public static int CurrentQualitySettings
    {
        get => PlayerPrefs.GetInt(CurrentQualitySettingsKey, 2);
        set => PlayerPrefs.SetInt(CurrentQualitySettingsKey, value);
    }

    /// <summary>Puts the stored volume and quality into effect (at start-up, before the panel was ever opened).</summary>
    public static void ApplyStoredSettings()
    {
        AudioListener.volume = CurrentVolume;
        int q = CurrentQualitySettings;
        QualitySettings.SetQualityLevel(q == 0 ? 0 : q == 1 ? 1 : 2, true);
    }

    public Slider volumeSlider = null!;
    public Sprite NormalSprite = null!;
    public Sprite SelectedSprite = null!;
    /// <summary>The low, medium and high quality buttons' images, in that order.</summary>
    public List<Image> buttonsImages = new();

    public override void OnEnable()
    {
        float volume = CurrentVolume;
        volumeSlider.value = volume;
        AudioListener.volume = volume;

        int stored = CurrentQualitySettings;
        if (stored == 0) SetLow();
        else if (stored == 1) SetMedium();
        else SetHigh();
        UpdateSprites(CurrentQualitySettings);
    }

    /// <summary>The slider moved: keep its value and hear it at once.</summary>
    public void ChangeVolume()
    {
        CurrentVolume = volumeSlider.value;
        AudioListener.volume = volumeSlider.value;
    }

    public void UpdateVolume() => AudioListener.volume = CurrentVolume;

    public void SetLow() => SetQuality(0);
    public void SetMedium() => SetQuality(1);
    public void SetHigh() => SetQuality(2);

    void SetQuality(int level)
    {
        CurrentQualitySettings = level;
        QualitySettings.SetQualityLevel(level, true);
        UpdateSprites(level);
    }

    public void UpdateSprites(int qualityNumber)
    {
        for (int i = 0; i < 3; i++)
            buttonsImages[i].sprite = i == qualityNumber ? SelectedSprite : NormalSprite;
    }
}
