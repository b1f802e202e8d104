using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>Which particles the renderer leaves out as out of view: none that could reach the picture.</summary>
public sealed class ParticleViewTests : IDisposable
{
    public ParticleViewTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>A 60° camera on a 16:9 picture, turned off the axes: the vertical half-angle is 30°, the horizontal
    /// one about 45.8°. Offsets are (right, up, forward) in the camera's own axes.</summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 0.3f, true)]
    [InlineData(0f, 0f, -5f, 0.3f, false)]
    [InlineData(0f, 0f, -0.2f, 0.3f, true)]
    [InlineData(55f, 0f, 50f, 0.3f, false)]
    [InlineData(-45f, 0f, 50f, 0.3f, true)]
    [InlineData(0f, 30f, 50f, 0.3f, false)]
    [InlineData(0f, -27f, 50f, 0.3f, true)]
    [InlineData(33f, 0f, 30f, 2f, true)]
    [InlineData(33f, 0f, 30f, 0.3f, false)]
    public void AParticleIsKept_WhenAnyOfItCanReachThePicture(float right, float up, float forward, float reach, bool kept)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.Transform.Position = new Vector3(10f, 40f, -3f);
        cam.Transform.Rotation = Quat.Euler(20f, 130f, 5f);
        var t = cam.Transform;
        var offset = (t.Right * right) + (t.Up * up) + (t.Forward * forward);
        Assert.Equal(kept, new ParticleView(cam, 16f / 9f).Touches(offset, reach));
    }
}
