using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace BusGame.Engine;

/// <summary>
/// Keeps the solver's table of candidate pairs small while it holds few. The solver walks every slot of that
/// table each step and never lets it hold fewer than 16384 slots, though a level past its first seconds has a
/// handful of pairs (none in a city between its buildings, the bus and the ground off road): walking the empty
/// slots was a third of a city frame. When the table holds few pairs, they are moved into a small table made once
/// here, as the solver itself moves them when it grows one (no garbage); the solver grows it again should a crowd
/// of pairs ever need more. The table is reached past the solver's own interface: if a later version keeps it
/// differently, the trim says so once and stays off, and the solver runs as it comes.
/// </summary>
internal sealed class BroadPhasePairTable
{
    /// <summary>Slots of the small table; the solver grows a table once it is half full.</summary>
    public const int SmallSlots = 4096;

    // well below the half-full mark, so that a table never swings between the two sizes
    private const int MostPairsMoved = SmallSlots / 8;

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    private static readonly Type? PairType = SlotsField?.FieldType.GetElementType();
    private static readonly Action<Array, Array>? Move = MakeMove();

    private readonly DynamicTree tree;
    private Array? small;
    private bool off;

    public BroadPhasePairTable(DynamicTree tree) => this.tree = tree;

    /// <summary>Slots of the table the solver walks now.</summary>
    public int Slots => tree.HashSetInfo.TotalSize;

    /// <summary>Before a step: a large table holding few pairs hands them to the small one, which takes its place.</summary>
    public void Trim()
    {
        if (off) return;
        var (size, count) = tree.HashSetInfo;
        if (size <= SmallSlots || count > MostPairsMoved) return;
        var pairs = PairsField?.GetValue(tree);
        if (Move == null || pairs == null || SlotsField!.GetValue(pairs) is not Array slots || slots.GetType().GetElementType() != PairType)
        {
            off = true;
            Log.Warning("physics: the solver keeps its pair table differently from the version this was made for; it is left at its own size");
            return;
        }
        // the small table may still hold the pairs of the last time it was in use: the solver copied them out when it grew
        if (small == null) small = Array.CreateInstance(PairType!, SmallSlots);
        else Array.Clear(small);
        Move(slots, small);
        SlotsField.SetValue(pairs, small);
    }

    /// <summary>The mover for the solver's pair type, or null when that type is not laid out as expected.</summary>
    private static Action<Array, Array>? MakeMove()
    {
        try
        {
            if (PairType == null || !PairType.IsValueType) return null;
            var pairs = typeof(PairMover<>).MakeGenericType(PairType);
            if (pairs.GetMethod(nameof(PairMover<int>.Prepare))!.Invoke(null, null) is not true) return null;
            return pairs.GetMethod(nameof(PairMover<int>.Move))!.CreateDelegate<Action<Array, Array>>();
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or TargetInvocationException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"physics: the solver's pair table cannot be trimmed ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Moves pairs between tables of the solver's own pair type: its hash and its 64-bit id (0: an empty slot).</summary>
    private static class PairMover<TPair> where TPair : struct
    {
        private delegate int Hash(ref TPair pair);

        private static Hash? hash;

        /// <summary>Finds the pair's hash and checks that its id is its whole 8 bytes, as the solver's tables read it.</summary>
        public static bool Prepare()
        {
            var method = typeof(TPair).GetMethod("GetHash", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            var id = typeof(TPair).GetField("ID", BindingFlags.Instance | BindingFlags.Public);
            if (method?.ReturnType != typeof(int) || id?.FieldType != typeof(long) || Unsafe.SizeOf<TPair>() != sizeof(long)) return false;
            var sample = (TPair)Activator.CreateInstance(typeof(TPair), 3, 5)!;
            if ((long)id.GetValue(sample)! != Unsafe.As<TPair, long>(ref sample) || Unsafe.As<TPair, long>(ref sample) == 0) return false;
            hash = method.CreateDelegate<Hash>();
            return true;
        }

        /// <summary>Puts every pair of <paramref name="from"/> into the empty table <paramref name="to"/>, each in the slot the solver looks in first.</summary>
        public static void Move(Array from, Array to)
        {
            var source = (TPair[])from;
            var target = (TPair[])to;
            int mask = target.Length - 1;
            for (int i = 0; i < source.Length; i++)
            {
                ref var pair = ref source[i];
                if (Unsafe.As<TPair, long>(ref pair) == 0) continue;
                int slot = hash!(ref pair) & mask;
                while (Unsafe.As<TPair, long>(ref target[slot]) != 0) slot = (slot + 1) & mask;
                target[slot] = pair;
            }
        }
    }
}
