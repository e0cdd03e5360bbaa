/*
 * Creates the parts of the city that need their own objects: street lights and hydrants, the
 * traffic ways, spawn points, helipads with helicopters, and the sun. The methods read city.plan
 * and record what they make on the BuiltCity, which hands it to later steps and to the caller.
 * BuildProps must run before BuildLighting, because the glows it collects are copied there into
 * the night-only list.
 */
namespace Skydrop.Game.City;

public static partial class CityGenerator
{
    static void BuildProps(BuiltCity city, CityMaterials mats)
    {
        GameObject props = Child(city.root, "Props");
        int lights = 0, hydrants = 0;
        // Other kinds are passed over here: benches, bins and fountains are drawn in the merged
        // geometry and get their boxes in BuildColliders.
        foreach (PropPlan p in city.plan.props)
        {
            if (p.kind == PropKind.StreetLight)
            {
                GameObject go = StreetProps.StreetLight(mats, out GameObject glow);
                go.name = $"StreetLight {lights++}";
                go.transform.SetParent(props.transform, false);
                go.transform.SetPositionAndRotation(p.position, Quaternion.Euler(0f, p.yaw, 0f));
                StreetLights light = go.AddComponent<StreetLights>();
                light.streetLight = true;
                light.timer = 12f;
                city.streetLights.Add(go);
                city.nightGlows.Add(glow);
            }
            else if (p.kind == PropKind.FireHydrant)
            {
                GameObject go = StreetProps.Hydrant(mats);
                go.name = $"FireHydrant {hydrants++}";
                go.transform.SetParent(props.transform, false);
                go.transform.SetPositionAndRotation(p.position, Quaternion.Euler(0f, p.yaw, 0f));
                StreetLights hydrant = go.AddComponent<StreetLights>();
                hydrant.fireHydrant = true;
                hydrant.timer = 10f;
                city.hydrants.Add(go);
            }
        }
    }

    static void BuildWays(BuiltCity city)
    {
        GameObject go = Child(city.root, "Ways");
        city.ways = go.AddComponent<WaysControl>();
        city.ways.Load(city.plan.lanes, city.plan.vehicleSpots);
    }

    static void BuildPlaces(BuiltCity city)
    {
        CityPlan plan = city.plan;
        GameObject reset = Child(city.root, "ResetPoint");
        reset.transform.position = plan.resetPoint;
        city.resetPoint = reset.transform;
        city.walkerSpawnPoints.AddRange(plan.walkerSpots);
        city.vehicleSpawnPoints.AddRange(plan.vehicleSpots);
        city.targetSpawnPoints.AddRange(plan.targetSpots);
        // Takes the middle entry of each qualifying roof's list, index 2 for both 4 and 5 points;
        // the count check keeps an empty list from being indexed.
        foreach (BuildingPlan b in plan.buildings)
            if (!b.helipad && b.tower == null && b.clearRoofPoints.Count > 0) city.roofPoints.Add(b.clearRoofPoints[b.clearRoofPoints.Count / 2]);

        GameObject pads = Child(city.root, "Helipads");
        Template helicopter = CityVehiclesLookup.Current.Helicopter;
        int n = 0;
        foreach (BuildingPlan b in plan.helipadBuildings)
        {
            // n goes up here, before the helicopter's yaw uses it, so Helipad 0 gets 30 + 55 = 85
            // degrees and Helipad 1 gets 140.
            GameObject pad = Child(pads, $"Helipad {n++}");
            // Matches the top face of the pad box made in AddBuildingColliders.
            pad.transform.position = b.footprint.Center(b.RoofY + CityPlanner.PadThickness);
            city.helipads.Add(pad.transform);
            // A helicopter parked on every pad, turned a little differently on each.
            GameObject heli = Component.Instantiate(helicopter, pad.transform.position, Quaternion.Euler(0f, 30f + 55f * n, 0f));
            heli.transform.SetParent(pad.transform, true);
            city.helicopters.Add(heli);
        }
    }

    static void BuildLighting(BuiltCity city, bool night)
    {
        GameObject sunObj = Child(city.root, "Sun");
        sunObj.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.85f);
        sun.intensity = 1.1f;
        var lighting = city.root.AddComponent<EnvironmentLighting>();
        lighting.sun = sun;
        // Copies the glows present now; one added to city.nightGlows later would not reach this
        // list.
        lighting.nightOnly.AddRange(city.nightGlows);
        city.lighting = lighting;
        lighting.SetNight(night);
    }
}
