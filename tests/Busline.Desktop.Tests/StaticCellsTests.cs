/*
 * Checks which ground cells StaticCells hands over for baking after a change. One theory places
 * three renderers in 64 m cells, takes the first marks so that nothing is pending, makes the
 * change its case names, then takes the marks again. It compares the marked keys and the renderers
 * held by cells 0,0 and 1,0. The first TakeChanged has to come before the switch, or the marks of
 * the set-up would mix with those of the change.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Desktop.Tests;

/// <summary>
/// Which ground cells a change to still renderers marks for baking again: only the cell of what changed,
/// both cells of a move across a border, nothing for nothing.
/// </summary>
public class StaticCellsTests
{
    /// <summary>
    /// Fills the type parameter; the test looks at keys, renderers and matrices, not at a baked
    /// result.
    /// </summary>
    private sealed class Nothing { }

    private static MeshRenderer Renderer(string name) => new SceneObject(name).Add<MeshRenderer>();

    private static Matrix4x4 At(float x, float z) => Matrix4x4.CreateTranslation(x, 0, z);

    /// <summary>
    /// Sorted as text so that list order does not matter; '-' sorts before '0', hence "-1,0 0,0" in
    /// the table. A cell listed twice would show up twice.
    /// </summary>
    private static string Keys(List<StaticCells<Nothing>.Cell> cells) =>
        string.Join(" ", cells.Select(c => $"{c.Key.X},{c.Key.Z}").Order(StringComparer.Ordinal));

    // A and B stand in cell 0,0 (64 m cells), C in cell 1,0; all baked once before each case.
    [Theory]
    [InlineData("nothing", "", "A B", "C")]
    [InlineData("A moves inside its cell", "0,0", "A B", "C")]
    [InlineData("A moves into C's cell", "0,0 1,0", "B", "A C")]
    [InlineData("A moves one metre west, over the border at 0", "-1,0 0,0", "B", "C")]
    [InlineData("A goes east and back again before the bake", "0,0 1,0", "A B", "C")]
    [InlineData("C is removed", "1,0", "A B", "")]
    [InlineData("D joins far away", "5,-4", "A B", "C")]
    [InlineData("a renderer never added is removed", "", "A B", "C")]
    [InlineData("everything is marked", "0,0 1,0", "A B", "C")]
    public void A_change_marks_only_the_cells_it_touches(string change, string marked, string inFirst, string inSecond)
    {
        var cells = new StaticCells<Nothing>(64f);
        MeshRenderer a = Renderer("A"), b = Renderer("B"), c = Renderer("C"), d = Renderer("D");
        cells.Add(a, At(10, 10));
        cells.Add(b, At(60, 3));
        cells.Add(c, At(70, 63.9f));
        var taken = new List<StaticCells<Nothing>.Cell>();
        Assert.Equal(2, cells.TakeChanged(taken));

        switch (change)
        {
            case "A moves inside its cell": cells.Add(a, At(20, 30)); break;
            case "A moves into C's cell": cells.Add(a, At(100, 1)); break;
            // x = -1 belongs to cell -1, so the division must round down, not towards zero. The
            // border is crossed three times, yet each cell may be listed once.
            case "A moves one metre west, over the border at 0": cells.Add(a, At(-1, 10)); cells.Add(a, At(10, 10)); cells.Add(a, At(-1, 10)); break;
            case "A goes east and back again before the bake": cells.Add(a, At(100, 1)); cells.Add(a, At(10, 10)); break;
            case "C is removed": Assert.True(cells.Remove(c)); break;
            // 330 / 64 is about 5.2 and gives 5; -200 / 64 is about -3.1 and rounds down to -4.
            case "D joins far away": cells.Add(d, At(330, -200)); break;
            case "a renderer never added is removed": Assert.False(cells.Remove(d)); break;
            case "everything is marked": cells.ChangeAll(); break;
        }

        // The list still holds the two cells of the first call, so TakeChanged has to empty it
        // before filling it.
        cells.TakeChanged(taken);
        Assert.Equal(marked, Keys(taken));
        string Names(int x, int z) => string.Join(" ", cells.Cells.Where(k => k.Key == new StaticCells<Nothing>.CellKey(x, z))
            .SelectMany(k => k.Renderers).Select(r => r.Object.Name).Order(StringComparer.Ordinal));
        Assert.Equal(inFirst, Names(0, 0));
        Assert.Equal(inSecond, Names(1, 0));
        // Each renderer sits in one cell, beside the world matrix it was last given.
        foreach (var cell in cells.Cells)
            for (int i = 0; i < cell.Renderers.Count; i++)
                Assert.Equal(cell.Key, cells.KeyOf(cell.Worlds[i].Translation));
        Assert.Equal(0, cells.TakeChanged(taken));
    }
}
