namespace Skydrop.Game.Vehicles;

/// <summary>
/// The speed readout on the vehicle control panel: the speed of the vehicle the hero drives, in km/h, and the
/// gear. It also keeps the engine's sound on the band the revs call for and the tyre squeal on while sliding.
/// </summary>
public class VehicleHud : Behaviour
{
    public Text speedText = null!;
    public Text gearText = null!;

    [NotCloned] int shownSpeed = -1, shownGear = int.MinValue;
    [NotCloned] string? engineBand;
    [NotCloned] bool squealing;
    static readonly string[] GearNames = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8" };

    public override void Update()
    {
        VehicleControl? car = Driven();
        if (car == null || car.Dynamics == null) { Quiet(); return; }
        int kmh = (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f);
        if (kmh != shownSpeed) { shownSpeed = kmh; speedText.text = Numbers.Of(kmh); }
        int gear = car.Dynamics.gear;
        if (gear != shownGear) { shownGear = gear; gearText.text = GearNames[Math.Clamp(gear + 1, 0, GearNames.Length - 1)]; }

        VehicleTuning t = car.Dynamics.tuning;
        float revs = Mathf.InverseLerp(t.idleRpm, t.redlineRpm, car.Dynamics.rpm);
        int band = Math.Clamp((int)(revs * VehicleSounds.EngineBands.Length), 0, VehicleSounds.EngineBands.Length - 1);
        string want = VehicleSounds.EngineBands[band];
        if (want != engineBand)
        {
            if (engineBand != null) AudioPlayer.Stop(engineBand);
            engineBand = want;
            AudioPlayer.Play(want);
        }
        bool slide = car.Dynamics.Sliding > 0.35f && MathF.Abs(car.ForwardSpeed) > 4f;
        if (slide != squealing)
        {
            squealing = slide;
            if (slide) AudioPlayer.Play(VehicleSounds.TyreSqueal); else AudioPlayer.Stop(VehicleSounds.TyreSqueal);
        }
    }

    public override void OnDisable() => Quiet();

    void Quiet()
    {
        if (engineBand != null) { AudioPlayer.Stop(engineBand); engineBand = null; }
        if (squealing) { AudioPlayer.Stop(VehicleSounds.TyreSqueal); squealing = false; }
    }

    /// <summary>The vehicle the hero sits in (found through the vehicle camera's target).</summary>
    static VehicleControl? Driven()
    {
        VehicleCamera? cam = AIContoller.Current?.vehicleCamera;
        if (cam == null || !cam.enabled || !cam.target.IsAlive()) return null;
        return cam.target!.GetComponent<VehicleControl>();
    }
}

/// <summary>Small whole numbers as text without allocating each frame.</summary>
public static class Numbers
{
    static readonly string[] Cache = MakeCache();

    static string[] MakeCache()
    {
        var s = new string[1000];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    public static string Of(int v) => v >= 0 && v < Cache.Length ? Cache[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
