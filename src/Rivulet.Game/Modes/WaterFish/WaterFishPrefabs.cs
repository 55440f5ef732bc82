using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>The prefabs of the aquarium column's level file.</summary>
public static class WaterFishPrefabs
{
    public static void Register()
    {
        // The column: its aquariums are its children, stacked top to bottom in file order.
        Prefabs.Register("AquariumColumn", o => o.AddComponent<AquariumColumn>());
        // An aquarium: its glass, water, frame and pieces are made from its fields; decor and fish are its children.
        Prefabs.Register("Aquarium", o => o.AddComponent<Aquarium>());
        // A piece of decor: set its SpriteRenderer (SpriteId, Size, Color, SortingOrder 3–9) and, for a plant, Decor.SwayDegrees.
        Prefabs.Register("AquariumDecor", o =>
        {
            o.AddComponent<SpriteRenderer>(r => r.SortingOrder = 5);
            o.AddComponent<Decor>();
        });
        Prefabs.Register("Fish", o => o.AddComponent<Fish>());
        Prefabs.Register("Crab", o =>
        {
            o.AddComponent<SkeletalPuppet>(p => { p.RigPath = "Rigs/crab"; p.SortingOrder = 12; });
            o.AddComponent<Crab>(c => c.Order = 12);
        });
    }
}
