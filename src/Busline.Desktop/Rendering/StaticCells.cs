using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Still renderers sorted into square ground cells by where their object stands, with what each cell has
/// baked and whether it changed since. Adding a renderer again (it moved, or changed) marks the cell it
/// left and the cell it joined; removing one marks its cell. <see cref="TakeChanged"/> hands the marked
/// cells to be baked again, so a change to one object costs the bake of its cell, not of the level.
/// Nothing here touches the GPU.
/// </summary>
public sealed class StaticCells<TBaked> where TBaked : class, new()
{
    private readonly float _size;
    private readonly Dictionary<MeshRenderer, Cell> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CellKey, Cell> _cells = new();
    private readonly List<Cell> _changed = new();
    private readonly List<Cell> _all = new();

    public StaticCells(float cellSize) => _size = cellSize;

    public readonly record struct CellKey(int X, int Z);

    /// <summary>One ground cell: its renderers with their world matrices, and what was baked from them.</summary>
    public sealed class Cell
    {
        internal Cell(CellKey key) => Key = key;

        public CellKey Key { get; }
        public List<MeshRenderer> Renderers { get; } = new();
        public List<Matrix4x4> Worlds { get; } = new();
        public TBaked Baked { get; } = new();
        internal bool Changed;
    }

    public int Count => _members.Count;
    /// <summary>Every cell that ever held a renderer (an emptied one stays, with nothing baked).</summary>
    public IReadOnlyList<Cell> Cells => _all;
    /// <summary>Cells handed out by <see cref="TakeChanged"/> since the start.</summary>
    public long CellsRebaked { get; private set; }

    public CellKey KeyOf(Vector3 position) => new((int)MathF.Floor(position.X / _size), (int)MathF.Floor(position.Z / _size));

    public bool Contains(MeshRenderer r) => _members.ContainsKey(r);

    /// <summary>Adds a renderer at its world matrix, or moves it there when it is in already.</summary>
    public void Add(MeshRenderer r, Matrix4x4 world)
    {
        var cell = CellAt(KeyOf(world.Translation));
        if (_members.TryGetValue(r, out var was))
        {
            int i = was.Renderers.IndexOf(r);
            if (was == cell)
            {
                cell.Worlds[i] = world;
                Mark(cell);
                return;
            }
            RemoveAt(was, i);
        }
        cell.Renderers.Add(r);
        cell.Worlds.Add(world);
        _members[r] = cell;
        Mark(cell);
    }

    /// <summary>Takes a renderer out; false when it was not in.</summary>
    public bool Remove(MeshRenderer r)
    {
        if (!_members.Remove(r, out var was)) return false;
        RemoveAt(was, was.Renderers.IndexOf(r));
        return true;
    }

    /// <summary>Marks every cell, so all is baked again (the colours drawn changed, say).</summary>
    public void ChangeAll()
    {
        foreach (var cell in _all) Mark(cell);
    }

    /// <summary>Fills <paramref name="into"/> with the cells changed since the last call (empty ones too) and unmarks them.</summary>
    public int TakeChanged(List<Cell> into)
    {
        into.Clear();
        foreach (var cell in _changed)
        {
            cell.Changed = false;
            into.Add(cell);
        }
        _changed.Clear();
        CellsRebaked += into.Count;
        return into.Count;
    }

    private void RemoveAt(Cell cell, int i)
    {
        int last = cell.Renderers.Count - 1;
        cell.Renderers[i] = cell.Renderers[last];
        cell.Worlds[i] = cell.Worlds[last];
        cell.Renderers.RemoveAt(last);
        cell.Worlds.RemoveAt(last);
        Mark(cell);
    }

    private Cell CellAt(CellKey key)
    {
        if (_cells.TryGetValue(key, out var cell)) return cell;
        cell = new Cell(key);
        _cells[key] = cell;
        _all.Add(cell);
        return cell;
    }

    private void Mark(Cell cell)
    {
        if (cell.Changed) return;
        cell.Changed = true;
        _changed.Add(cell);
    }
}
