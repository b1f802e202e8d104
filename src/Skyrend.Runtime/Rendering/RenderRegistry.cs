namespace Skyrend.Runtime.Rendering;

/// <summary>
/// The enabled components of one kind that the renderer walks each frame. It forgets its entries when the engine
/// is reset (a fresh world), so tests that reset never see objects of an earlier world.
/// </summary>
internal sealed class RenderRegistry<T>(int room = 16)
    where T : Component
{
    // Sized for a heavy battle's count: grown past its last high mark, the list allocated mid-fight.
    readonly List<T> items = new(room);
    object? world;

    public List<T> Items
    {
        get
        {
            if (!ReferenceEquals(world, Engine.World))
            {
                items.Clear();
                world = Engine.World;
            }
            return items;
        }
    }

    public void Add(T item)
    {
        var list = Items;
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    public void Remove(T item) => Items.Remove(item);
}
