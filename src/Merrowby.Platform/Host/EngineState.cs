using System.Runtime.CompilerServices;

namespace Merrowby.Platform.Host;

/// <summary>
/// The values behind the game's static names (managers, events, caches), one set per game world. The real game
/// has one world and never enters another, so a read goes straight to the process set; a test world enters a
/// set of its own, which flows into its awaits and tasks, so worlds side by side never see each other's values.
/// </summary>
public sealed class EngineState
{
    private static readonly EngineState process = new();
    private static readonly AsyncLocal<EngineState?> flow = new();
    // False until a second set is entered: the one-world game never reads the flowing slot.
    [ProcessWide("whether any flow entered a set of its own")] private static volatile bool entered;
    [ProcessWide("the number of static names, the same in every set")] private static int slotCount;

    private object?[] cells = new object?[Math.Max(64, Volatile.Read(ref slotCount))];

    /// <summary>The set of the process, used wherever no other set was entered.</summary>
    public static EngineState Process => process;

    public static EngineState Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ? flow.Value ?? process : process;
    }

    /// <summary>Makes <paramref name="state"/> current for this flow until the scope is disposed.</summary>
    public static Scope Enter(EngineState state)
    {
        var previous = flow.Value;
        Use(state);
        return new Scope(previous);
    }

    /// <summary>Makes <paramref name="state"/> current for the rest of this flow (a test's own world).</summary>
    public static void Use(EngineState? state)
    {
        if (state != null) entered = true;
        flow.Value = state;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineState? previous;
        internal Scope(EngineState? previous) => this.previous = previous;
        public void Dispose() => flow.Value = previous;
    }

    /// <summary>How many values a set holds once every one has been read.</summary>
    public static int SlotCount => Volatile.Read(ref slotCount);

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal StateCell<T> CellOf<T>(int index, Func<T>? init)
    {
        var c = cells;
        if ((uint)index < (uint)c.Length && c[index] is { } cell) return Unsafe.As<StateCell<T>>(cell);
        return Create(index, init);
    }

    private StateCell<T> Create<T>(int index, Func<T>? init)
    {
        // A first value may read other values of this set; the lock is re-entrant, and other threads wait.
        lock (this)
        {
            if (index < cells.Length && cells[index] is { } made) return (StateCell<T>)made;
            var cell = new StateCell<T>();
            if (init != null) cell.value = init();
            var c = cells;
            if (index >= c.Length)
            {
                var grown = new object?[Math.Max(index + 1, Math.Max(c.Length * 2, SlotCount))];
                Array.Copy(c, grown, c.Length);
                c = grown;
            }
            if (c[index] is { } raced) return (StateCell<T>)raced;
            c[index] = cell;
            Volatile.Write(ref cells, c);
            return cell;
        }
    }
}

internal sealed class StateCell<T>
{
    public T value = default!;
}

/// <summary>One static name's value in every <see cref="EngineState"/>: the old field's initializer runs once per set, on first read.</summary>
public sealed class EngineSlot<T> : IEngineSlot
{
    private readonly int index = EngineState.NewSlot();
    private readonly Func<T>? init;

    public EngineSlot() { }
    public EngineSlot(Func<T> init) => this.init = init;

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineState.Current.CellOf(index, init).value;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => EngineState.Current.CellOf(index, init).value = value;
    }

    /// <summary>The value as a variable, for fields of value types and those passed by reference.</summary>
    public ref T Ref
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref EngineState.Current.CellOf(index, init).value;
    }

    /// <summary>The value in a given set, without making it current.</summary>
    public T In(EngineState state) => state.CellOf(index, init).value;

    public void Copy(EngineState from, EngineState to) => to.CellOf(index, init).value = from.CellOf(index, init).value;

    Type IEngineSlot.ValueType => typeof(T);
    object? IEngineSlot.Boxed { get => Value; set => Value = (T)value!; }
}

/// <summary>A slot seen without its type, for tools that carry values from one set to another.</summary>
public interface IEngineSlot
{
    void Copy(EngineState from, EngineState to);
    Type ValueType { get; }
    /// <summary>The current world's value, boxed.</summary>
    object? Boxed { get; set; }
}

/// <summary>A static that stays one for the whole process on purpose; the reason says why.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason) => Reason = reason;
    public string Reason { get; }
}
