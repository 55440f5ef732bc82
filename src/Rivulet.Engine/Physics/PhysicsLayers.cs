/*
 * Keeps a name and a 32-bit collision row for each layer, where bit b of row a says whether layers
 * a and b collide. Layer numbers passed in by callers go through Check before they index an array
 * or become a shift. GetMask builds masks with the same one-bit-per-layer scheme, so a single int
 * can describe any set of layers.
 */
namespace Rivulet.Engine.Physics;

/// <summary>32 named layers and the matrix of which layers collide with which.</summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int IgnoreRaycast = 2;
    /// <summary>Every layer but "Ignore Raycast": what queries look at when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = ~0;

    private readonly string[] names = new string[Count];
    private readonly int[] collidesWith = new int[Count];
    /// <summary>
    /// Rises on every SetCollision call, even one that changes nothing, so a remembered value shows
    /// whether the matrix may have changed.
    /// </summary>
    internal int version;

    public PhysicsLayers()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        Array.Fill(collidesWith, AllLayers);
    }

    public void SetName(int layer, string name) => names[Check(layer)] = name;
    public string LayerToName(int layer) => names[Check(layer)];

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>
    /// ORs one bit per name: "Default" (0) and "UI" (5) give 1 | 32 = 33. No names give 0.
    /// </summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown physics layer '{n}'.");
            mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        // Both checks must come before the shifts, because C# uses only the low five bits of the
        // count: 1 << 32 would silently mean layer 0.
        Check(a); Check(b);
        // Both rows are written to keep the matrix symmetric; GetCollision reads only the first
        // layer's row.
        if (collide) { collidesWith[a] |= 1 << b; collidesWith[b] |= 1 << a; }
        else { collidesWith[a] &= ~(1 << b); collidesWith[b] &= ~(1 << a); }
        version++;
    }

    public bool GetCollision(int a, int b) => (collidesWith[Check(a)] & (1 << Check(b))) != 0;
    public int CollisionMask(int layer) => collidesWith[Check(layer)];

    private static int Check(int layer) => layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
}
