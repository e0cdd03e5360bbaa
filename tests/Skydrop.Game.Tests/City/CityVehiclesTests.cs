/*
 * Checks that building a city or the zombie arena without installed vehicles fails with a message
 * naming the missing call, and that an installation belongs to one host: a repeated call keeps the
 * first service, and a new host begins without any.
 */
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class CityVehiclesTests
{
    public static TheoryData<string> Builders => new() { "city", "zombie arena" };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_city_built_before_the_vehicles_are_installed_says_what_is_missing(string what)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            if (what == "city") CityGenerator.Build(CityPlanner.Plan(3, blocks: 3), "ZarnEnv", night: false);
            else ArenaBuilder.BuildZombieEnv();
        });
        Assert.Contains("CityVehicles.Install()", e.Message);
    }

    [Fact]
    public void The_vehicles_stay_installed_for_the_run_and_a_new_run_starts_without_them()
    {
        using (var host = new HeadlessHost(rethrowExceptions: true))
        {
            CityVehicles.Install();
            ICityVehicles first = Runtime.CurrentServices.Get<ICityVehicles>();
            // The second call must not replace the service, or code holding the first instance
            // would be left with a different one.
            CityVehicles.Install();
            Assert.Same(first, Runtime.CurrentServices.Get<ICityVehicles>());
        }
        using (var host = new HeadlessHost(rethrowExceptions: true))
            Assert.False(Runtime.CurrentServices.Has<ICityVehicles>());
    }
}
