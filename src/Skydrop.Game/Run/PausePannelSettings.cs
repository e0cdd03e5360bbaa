using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>The pause panel's camera sensitivity slider, set from the stored value when first shown.</summary>
public class PausePannelSettings : Behaviour
{
    public Slider s = null!;

    public override void Start() => s.value = PlayerPrefsHandler.SliderValue;
}
