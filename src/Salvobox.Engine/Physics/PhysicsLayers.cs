namespace Salvobox.Engine.Physics;

/// <summary>
/// Numbered collision layers (0 to 30), their names, and the pairs whose contacts are ignored: one mask a
/// layer, which the balls' sweeps read.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 31;

    private readonly string?[] names = new string?[Count];
    private readonly int[] masks = new int[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++)
        {
            masks[i] = AllLayers;
        }

        names[0] = "Default";
    }

    private const int AllLayers = int.MaxValue;

    public void Name(int layer, string name)
    {
        Check(layer);
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        else
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
    }

    public bool Collide(int a, int b) => (masks[a] & (1 << b)) != 0;

    internal int MaskOf(int layer) => masks[layer];

    private static void Check(int layer)
    {
        if (layer < 0 || layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 30.");
        }
    }
}
