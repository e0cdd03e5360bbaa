using Xunit;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>Every vehicle's wheels and body cast into the sun's map from plainer stand-ins of the same extent.</summary>
public sealed class VehicleShadowStandInTests
{
    [Fact]
    public void Each_kinds_wheels_and_body_have_stand_ins_that_span_them_with_fewer_triangles()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        foreach (VehicleKind kind in VehicleTemplates.Kinds)
        {
            GameObject car = VehicleTemplates.Build(kind);
            int wheels = 0;
            foreach (MeshFilter f in car.GetComponentsInChildren<MeshFilter>(true))
            {
                Mesh? mesh = f.sharedMesh;
                if (mesh == null || !mesh.name.Contains("wheel") && !mesh.name.Contains("body")) continue;
                Mesh? s = mesh.shadowCaster;
                Assert.True(s != null, $"{kind}: {mesh.name} has no stand-in");
                Assert.True(s!.triangleCount <= mesh.triangleCount && s.vertexCount < mesh.vertexCount, $"{kind}: {mesh.name}'s stand-in is no plainer");
                // the body's within a millimetre of its own bounds; a six-sided tyre without its rim sits up to 6 cm (a texel) inside a round one's
                Vector3 d = Vector3.Max(Abs(s.bounds.min - mesh.bounds.min), Abs(s.bounds.max - mesh.bounds.max));
                float slack = mesh.name.Contains("wheel") ? 0.06f : 0.001f;
                Assert.True(d.x < slack && d.y < slack && d.z < slack, $"{kind}: {mesh.name}'s stand-in spans {s.bounds.min}..{s.bounds.max}, the part {mesh.bounds.min}..{mesh.bounds.max}");
                if (mesh.name.Contains("wheel")) { wheels++; Assert.True(s.triangleCount * 2 < mesh.triangleCount, $"{kind}: wheel stand-in of {s.triangleCount} triangles for {mesh.triangleCount}"); }
            }
            Assert.True(wheels >= 2, $"{kind}: {wheels} wheels found");
        }
    }

    static Vector3 Abs(Vector3 v) => new(Mathf.Abs(v.x), Mathf.Abs(v.y), Mathf.Abs(v.z));
}
