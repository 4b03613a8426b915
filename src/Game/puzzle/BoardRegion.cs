namespace Brindlemoor;

/// <summary>A part of the board a poll read: a rectangle of cells and a range of columns whose moving blocks it
/// counted (either may be empty).</summary>
public struct BoardRegion
{
    public sbyte X0, Y0, X1, Y1, C0, C1;

    public static readonly BoardRegion Empty = new() { X0 = sbyte.MaxValue, Y0 = sbyte.MaxValue, X1 = -1, Y1 = -1, C0 = sbyte.MaxValue, C1 = -1 };

    public readonly bool HasCells => X1 >= X0;
    public readonly bool HasColumns => C1 >= C0;
    public readonly bool IsEmpty => !HasCells && !HasColumns;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void AddCell(int x, int y)
    {
        if (x < X0) X0 = (sbyte)x;
        if (x > X1) X1 = (sbyte)x;
        if (y < Y0) Y0 = (sbyte)y;
        if (y > Y1) Y1 = (sbyte)y;
    }

    public void AddColumn(int x)
    {
        if (x < C0) C0 = (sbyte)x;
        if (x > C1) C1 = (sbyte)x;
    }

    /// <summary>Every cell and column of <paramref name="o"/> is in this one.</summary>
    public readonly bool Covers(BoardRegion o) =>
        (!o.HasCells || (o.X0 >= X0 && o.X1 <= X1 && o.Y0 >= Y0 && o.Y1 <= Y1)) && (!o.HasColumns || (o.C0 >= C0 && o.C1 <= C1));

    public readonly BoardRegion Union(BoardRegion o) => new()
    {
        X0 = Math.Min(X0, o.X0), Y0 = Math.Min(Y0, o.Y0), X1 = Math.Max(X1, o.X1), Y1 = Math.Max(Y1, o.Y1),
        C0 = Math.Min(C0, o.C0), C1 = Math.Max(C1, o.C1),
    };
}
