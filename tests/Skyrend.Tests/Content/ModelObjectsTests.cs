using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Content;

public sealed class ModelObjectsTests : IDisposable
{
    public ModelObjectsTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Helicopter_BecomesAnInstantiableTree_WithLaunchPointsWhereTheModelPutsThem()
    {
        var model = Helicopters.Build("APACHE64");
        var template = ModelObjects.Create(model);
        Assert.Equal(Tags.Player, template.Tag);

        var heli = EngineObject.Instantiate(template, new Vector3(100, 50, 0), Quaternion.Identity);
        foreach (var path in new[] { PartNames.RocketPos2Path, PartNames.MissilePos2Path })
        {
            var point = heli.Transform.Find(PartNames.WeaponRack + "/" + path);
            Assert.NotNull(point);
            var expected = Vector3.Transform(Vector3.Zero, model.MatrixOf(PartNames.WeaponRack + "/" + path)!.Value) + new Vector3(100, 50, 0);
            Assert.True(Vector3.Distance(expected, point!.Position) < 1e-3f);
        }
        var meshes = model.Walk().Count(w => w.Node.Mesh != null);
        Assert.Equal(meshes, heli.GetComponentsInChildren<MeshRenderer>().Length);
    }
}
