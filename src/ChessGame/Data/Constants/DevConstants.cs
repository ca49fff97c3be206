/*
 * Holds ready-made waits for coroutines to yield, so a common pause needs no new object.
 */
using Platform;

// Shared game-time waits; each is one reusable object, so routines share them.
public static class DevConstants
{
    public static readonly WaitForSeconds WAIT_SECONDS_025 = new(0.25f);
    public static readonly WaitForSeconds WAIT_SECONDS_04 = new(0.4f);
    /// <summary>
    /// BoardManager yields this for a full slide, so it must equal PIECE_MOVE_TIME_SEC; shorter
    /// would snap the piece to its target mid-slide.
    /// </summary>
    public static readonly WaitForSeconds WAIT_SECONDS_05 = new(0.5f);
    public static readonly WaitForSeconds WAIT_SECONDS_1 = new(1f);
    public static readonly WaitForSeconds WAIT_SECONDS_2 = new(2f);
    public static readonly WaitForSeconds WAIT_SECONDS_3 = new(3f);
    public static readonly WaitForSeconds WAIT_SECONDS_4 = new(4f);

    /// <summary>
    /// Index 1 to 4 gives that many seconds, index 0 half a second. Must stay below the fields:
    /// static initializers run in textual order, so above them it would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<WaitForSeconds> WAIT_SECONDS =
        new[] { WAIT_SECONDS_05, WAIT_SECONDS_1, WAIT_SECONDS_2, WAIT_SECONDS_3, WAIT_SECONDS_4 };
}
