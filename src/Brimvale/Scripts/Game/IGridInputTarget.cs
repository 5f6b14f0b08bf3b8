using System.Numerics;
using Kiln;

namespace Brimvale.Game;

/// <summary>What the board input asks the board: its camera, and the cell under a point of the board root's local space.</summary>
public interface IGridInputTarget<out TCell>
    where TCell : class
{
    Camera? GameCamera { get; }

    TCell? WorldPointToCell(Vector2 localPosition);
}
