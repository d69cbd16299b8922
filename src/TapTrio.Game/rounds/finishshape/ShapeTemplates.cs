using System.Numerics;

namespace TapTrio.Game.Rounds.FinishShape;

/// <summary>
/// One shape of the finish-shape round: its name, the number of pieces that finish it and where those pieces
/// stand on a small grid, drawn row by row from the top ('o' a piece, '.' a gap).
/// </summary>
public sealed class ShapeTemplate
{
    public ShapeTemplate(string name, int pieces, params string[] rows)
    {
        Name = name;
        Pieces = pieces;
        Rows = rows;
        Columns = rows.Max(r => r.Length);
        var cells = new List<(int, int)>();
        for (int row = 0; row < rows.Length; row++)
            for (int col = 0; col < rows[row].Length; col++)
                if (rows[row][col] == 'o') cells.Add((col, row));
        Cells = cells;
    }

    public string Name { get; }
    /// <summary>Releases that finish the shape.</summary>
    public int Pieces { get; }
    public IReadOnlyList<string> Rows { get; }
    public int Columns { get; }
    /// <summary>Grid cells of the pieces, column from the left and row from the top, in reading order.</summary>
    public IReadOnlyList<(int Column, int Row)> Cells { get; }
}

/// <summary>Where a shape's pieces go on the screen: centres and one size, in reference units.</summary>
public readonly record struct PieceLayout(IReadOnlyList<Vector2> Centres, float Size);

/// <summary>The shapes of the finish-shape round, in the order the round draws them from.</summary>
public static class ShapeTemplates
{
    public static readonly IReadOnlyList<ShapeTemplate> All =
    [
        new("Hshape", 7, "o.o", "ooo", "o.o"),
        new("Lshape", 5, "o..", "o..", "ooo"),
        new("Cshape", 7, "ooo", "o..", "ooo"),
        new("Ushape", 7, "o.o", "o.o", "ooo"),
        new("Rectangleshape", 12, "ooooo", "o...o", "ooooo"),
        new("Squareshape", 8, "ooo", "o.o", "ooo"),
        new("Fshape", 9, "ooo", "o..", "ooo", "o..", "o.."),
        new("Ashape", 10, ".o.", "o.o", "ooo", "o.o", "o.o"),
        new("Sshape", 11, "ooo", "o..", "ooo", "..o", "ooo"),
        new("Eightshape", 13, "ooo", "o.o", "ooo", "o.o", "ooo"),
        new("Tshape", 5, "ooo", ".o.", ".o."),
        new("Xshape", 5, "o.o", ".o.", "o.o"),
        new("Vshape", 5, "o...o", ".o.o.", "..o.."),
        new("Zshape", 9, "ooo", "..o", ".o.", "o..", "ooo"),
        new("Eshape", 11, "ooo", "o..", "ooo", "o..", "ooo"),
        new("ReverseCshape", 7, "ooo", "..o", "ooo"),
        new("ReverseUshape", 7, "ooo", "o.o", "o.o"),
        new("ThreeLineshape", 9, "o.o.o", "o.o.o", "o.o.o"),
        new("Kshape", 6, "o.o", "oo.", "o.o"),
        new("Bshape", 10, "oo.", "o.o", "oo.", "o.o", "oo."),
        new("Dshape", 10, "oo.", "o.o", "o.o", "o.o", "oo."),
        new("Plusshape", 5, ".o.", "ooo", ".o."),
        new("Yshape", 11, "o...o", "o...o", ".o.o.", "..o..", "..o..", "..o..", "..o..", "..o.."),
        new("Rhombusshape", 4, ".o.", "o.o", ".o."),
        new("BigRhombusshape", 8, "..o..", ".o.o.", "o...o", ".o.o.", "..o.."),
        new("Pshape", 10, "ooo", "o.o", "ooo", "o..", "o.."),
        new("RightLineshape", 5, "....o", "...o.", "..o..", ".o...", "o...."),
        new("MiddleLineshape", 5, "o", "o", "o", "o", "o"),
        new("LeftLineshape", 5, "o....", ".o...", "..o..", "...o.", "....o"),
    ];

    /// <summary>The shape of a name, or none.</summary>
    public static ShapeTemplate? Find(string name)
    {
        // Looked up every frame: an index loop, no enumerator.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Name == name) return All[i];
        return null;
    }

    /// <summary>Grid steps are at most this long, so small shapes stay compact and read as one figure.</summary>
    public const float MaxPitch = 230;
    /// <summary>A piece's width as a share of the grid step: the gap between neighbours keeps them apart.</summary>
    public const float PieceShare = 0.82f;

    /// <summary>
    /// Lays a shape out centred in an area (reference units, y up): one grid step for both directions,
    /// as long as fits the area and no longer than <see cref="MaxPitch"/>.
    /// </summary>
    public static PieceLayout Lay(ShapeTemplate t, float left, float bottom, float right, float top)
    {
        int rows = t.Rows.Count;
        float pitch = MathF.Min(MaxPitch, MathF.Min((right - left) / t.Columns, (top - bottom) / rows));
        float cx = (left + right) / 2, cy = (bottom + top) / 2;
        var centres = new Vector2[t.Cells.Count];
        for (int i = 0; i < centres.Length; i++)
        {
            var (col, row) = t.Cells[i];
            centres[i] = new Vector2(cx + (col - (t.Columns - 1) / 2f) * pitch, cy + ((rows - 1) / 2f - row) * pitch);
        }
        return new PieceLayout(centres, pitch * PieceShare);
    }
}
