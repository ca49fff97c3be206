/*
 * Supplies the first moves of ladder games as space-separated coordinate moves; Ladder picks a
 * line by index, and LadderGame applies its moves before either player searches.
 */
namespace Benchmarks.Ladder;

/// <summary>Balanced opening lines, each ending with White to move; every one is played with both colours.</summary>
public static class LadderOpenings
{
    /// <summary>
    /// Saved results store only the index, so add new lines at the end. Each needs an even number
    /// of half-moves, as LadderGame has the referee judge the position for White. The count sets
    /// the default games per match.
    /// </summary>
    public static readonly IReadOnlyList<string> Lines =
    [
        "e2e4 e7e5 g1f3 b8c6 f1b5 a7a6",
        "e2e4 e7e5 g1f3 b8c6 f1c4 f8c5",
        "e2e4 c7c5 g1f3 d7d6 d2d4 c5d4 f3d4 g8f6 b1c3 a7a6",
        "e2e4 c7c5 g1f3 b8c6 d2d4 c5d4 f3d4 g8f6",
        "e2e4 e7e6 d2d4 d7d5 b1c3 g8f6",
        "e2e4 c7c6 d2d4 d7d5 e4e5 c8f5",
        "d2d4 d7d5 c2c4 e7e6 b1c3 g8f6",
        "d2d4 d7d5 c2c4 c7c6 g1f3 g8f6",
        "d2d4 g8f6 c2c4 e7e6 b1c3 f8b4",
        "d2d4 g8f6 c2c4 g7g6 b1c3 f8g7 e2e4 d7d6",
        "d2d4 g8f6 c2c4 e7e6 g1f3 b7b6",
        "c2c4 e7e5 b1c3 g8f6 g1f3 b8c6",
        "g1f3 d7d5 g2g3 g8f6 f1g2 e7e6",
        "e2e4 e7e5 g1f3 g8f6 f3e5 d7d6 e5f3 f6e4",
        "e2e4 d7d6 d2d4 g8f6 b1c3 g7g6",
        "e2e4 e7e5 b1c3 g8f6 g1f3 b8c6",
        "d2d4 d7d5 g1f3 g8f6 c1f4 e7e6",
        "e2e4 c7c5 b1c3 b8c6 g2g3 g7g6",
        "c2c4 c7c5 g1f3 g8f6 b1c3 b8c6",
        "d2d4 f7f5 g2g3 g8f6 f1g2 e7e6",
        "e2e4 e7e5 d2d4 e5d4 g1f3 b8c6",
        "d2d4 g8f6 c2c4 g7g6 b1c3 d7d5",
        "e2e4 c7c6 d2d4 d7d5 b1c3 d5e4 c3e4 c8f5",
        "e2e4 d7d5 e4d5 d8d5 b1c3 d5a5",
    ];
}
