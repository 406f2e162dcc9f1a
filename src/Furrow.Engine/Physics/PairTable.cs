using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Furrow.Engine;

/// <summary>
/// Keeps Jitter2's table of broad-phase candidate pairs as small as the pairs in it. Jitter2 2.13 keeps
/// them in an open-addressing table of at least 16,384 slots and visits every slot in every step, so a
/// farm with a few dozen candidate pairs paid for 16,384 (about a third of the whole physics step). The
/// table is resized (rehashed, the same pairs in it) to the smallest power of two at least four times
/// the pairs and at least <see cref="MinimumSlots"/>; Jitter2 still grows it the moment it fills up.
/// Nothing else changes: the same pairs are looked at in every step, and Jitter2's pruning still visits
/// every slot once in 128 steps, as it does in its own table.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Never smaller: Jitter2 prunes a 128th of the slots each step, so a table must hold a multiple of 128.</summary>
    public const int MinimumSlots = 1024;

    const string PairHashSet = "Jitter2.Collision.PairHashSet, Jitter2";

    static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    static extern void Resize([UnsafeAccessorType(PairHashSet)] object set, int size);

    readonly DynamicTree tree;
    bool broken;

    public PairTable(DynamicTree tree) => this.tree = tree;

    /// <summary>Slots in the table now.</summary>
    public int Slots => tree.HashSetInfo.TotalSize;

    /// <summary>Shrinks the table if it is more than twice the size its pairs need.</summary>
    public void Trim()
    {
        if (broken) return;
        var (size, count) = tree.HashSetInfo;
        if (size <= MinimumSlots) return;
        int target = MinimumSlots;
        while (target < 4 * count) target *= 2;
        if (target * 2 > size) return;
        try
        {
            var set = PairsField?.GetValue(tree) ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");
            Resize(set, target);
        }
        catch (Exception e) when (e is MissingMemberException or NotSupportedException or TypeLoadException)
        {
            // Another Jitter2 whose table is laid out differently: leave it as it is (slower, still right).
            broken = true;
            Log.Warning($"The broad phase's pair table cannot be trimmed ({e.Message}); physics steps stay slower.");
        }
    }
}
