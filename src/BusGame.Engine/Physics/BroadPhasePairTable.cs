using System.Reflection;
using Jitter2.Collision;

namespace BusGame.Engine;

/// <summary>
/// Keeps the solver's table of candidate pairs small while it holds none. The solver walks every slot of that
/// table each step, and never lets it hold fewer than 16384 slots, though a city between its buildings has a
/// handful of pairs at most: walking the empty slots was a third of a city frame. Whenever the table is empty,
/// it is swapped for a small one made once here (no garbage); the solver grows it again, as it always does, should
/// a crowd of pairs ever need more. The table is reached past the solver's own interface, so if a later version
/// of the solver keeps it differently the trim says so once and stays off, and the solver runs as it comes.
/// </summary>
internal sealed class BroadPhasePairTable
{
    /// <summary>Slots of the small table: room for twice as many pairs as a level has after its first seconds.</summary>
    public const int SmallSlots = 4096;

    private readonly DynamicTree tree;
    private Array? small;
    private bool off;

    public BroadPhasePairTable(DynamicTree tree) => this.tree = tree;

    /// <summary>Slots of the table the solver walks now.</summary>
    public int Slots => tree.HashSetInfo.TotalSize;

    /// <summary>Before a step: an empty table larger than the small one is swapped for it.</summary>
    public void Trim()
    {
        if (off) return;
        var (size, count) = tree.HashSetInfo;
        if (count != 0 || size <= SmallSlots) return;
        var pairs = PairsField?.GetValue(tree);
        if (pairs == null || SlotsField == null || SlotsField.GetValue(pairs) is not Array slots || SlotsField.DeclaringType != pairs.GetType())
        {
            off = true;
            Log.Warning("physics: the solver keeps its pair table differently from the version this was made for; it is left at its own size");
            return;
        }
        // the small table may hold pairs from the last time it was in use: the solver copied them out when it grew
        if (small == null) small = Array.CreateInstance(slots.GetType().GetElementType()!, SmallSlots);
        else Array.Clear(small);
        SlotsField.SetValue(pairs, small);
    }

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
}
