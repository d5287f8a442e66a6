namespace Velmar.Engine;

/// <summary>
/// A static value that belongs to one run of one scene: declare it once,
/// <c>private static readonly RunSlot&lt;VelmarPlayer&gt; s_instance = new();</c>, and expose
/// <c>public static VelmarPlayer? Instance =&gt; s_instance.Value;</c>.
/// <para>Whose value: the value is kept by the runtime in scope on this thread (<see cref="Runtime.Current"/>: set
/// while a runtime loads a scene, runs a frame or runs <see cref="Runtime.Guard(Action, EngineObject?)"/>), so two
/// runtimes (test classes running in parallel, or one after the other on the same thread) never see each other's
/// value.</para>
/// <para>When reset: every slot of a runtime reads as none after each scene load. The reset comes after the old
/// scene's disable and destroy callbacks (they still see the old value) and before the new scene is built.</para>
/// <para>With no runtime in scope: reading gives none (<c>default</c>), <see cref="Clear"/> does nothing, and writing
/// throws <see cref="InvalidOperationException"/>, because the value would belong to no run. Tests read a slot
/// between frames with <c>HeadlessHost.Do(() =&gt; Thing.Instance)</c>.</para>
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class RunSlot<T>
{
    private readonly int _index = RunSlotStore.NextIndex();

    /// <summary>The value in the current run, or <c>default</c> when none was set since the last scene load.</summary>
    public T? Value
    {
        get => Cell(Runtime.Current, create: false) is { HasValue: true } cell ? cell.Value : default;
        set
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException(
                "A run slot was written with no runtime in scope: write it from a callback, or from a test inside HeadlessHost.Do.");
            var cell = Cell(runtime, create: true)!;
            cell.Value = value;
            cell.HasValue = true;
        }
    }

    /// <summary>True when a value was set in the current run since the last scene load (even <c>default</c>).</summary>
    public bool HasValue => Cell(Runtime.Current, create: false) is { HasValue: true };

    /// <summary>Forgets the value of the current run, so it reads as none.</summary>
    public void Clear() => Cell(Runtime.Current, create: false)?.Reset();

    private RunSlotStore.Cell<T>? Cell(Runtime? runtime, bool create) => runtime?.Slots.Get<T>(_index, create);
}

/// <summary>The values of every <see cref="RunSlot{T}"/> for one runtime.</summary>
internal sealed class RunSlotStore
{
    private static int _nextIndex = -1;
    private CellBase?[] _cells = [];

    /// <summary>A fresh slot index; slots are usually created by static initialisers, on any thread.</summary>
    public static int NextIndex() => Interlocked.Increment(ref _nextIndex);

    public Cell<T>? Get<T>(int index, bool create)
    {
        if (index < _cells.Length && _cells[index] is Cell<T> cell)
        {
            return cell;
        }

        if (!create)
        {
            return null;
        }

        if (index >= _cells.Length)
        {
            Array.Resize(ref _cells, Math.Max(index + 1, _cells.Length * 2));
        }

        var created = new Cell<T>();
        _cells[index] = created;
        return created;
    }

    /// <summary>Makes every slot read as none (and lets go of the values, so an unloaded scene is not kept alive).</summary>
    public void ResetAll()
    {
        foreach (var cell in _cells)
        {
            cell?.Reset();
        }
    }

    internal abstract class CellBase
    {
        public abstract void Reset();
    }

    internal sealed class Cell<T> : CellBase
    {
        public T? Value;
        public bool HasValue;

        public override void Reset()
        {
            Value = default;
            HasValue = false;
        }
    }
}
