/*
 * Checks that models built ahead by a worker match a direct build and are then reused; the cache
 * is shared, so it is emptied before and after each test.
 */
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Hangar;

public sealed class HangarModelsTests : IDisposable
{
    public HangarModelsTests() => HangarStage.ForgetModels();

    public void Dispose() => HangarStage.ForgetModels();

    /// <summary>
    /// Writes the tree as nested text, so a node "a" with 12 vertices and an empty child "b" gives
    /// "a:12(b:0())".
    /// </summary>
    static string Shape(ModelNode n) =>
        $"{n.Name}:{n.Mesh?.VertexCount ?? 0}({string.Join(",", n.Children.Select(Shape))})";

    [Fact]
    public void ModelsBuiltAhead_AreEachHelicoptersOwn_AndKeptForTheRun()
    {
        // Not waited for: the menu may ask before the worker is done.
        _ = HangarStage.BuildAhead();
        foreach (var name in HelicopterRoster.Names)
        {
            var model = HangarStage.Model(name);
            Assert.Equal(Shape(HangarStage.BuildModel(name)), Shape(model));
            // A second request must return the same object, not an equal copy.
            Assert.Same(model, HangarStage.Model(name));
        }
    }
}
