using System.Collections;
using Platform;

namespace KeloCommon;

/// <summary>Shared waits in game time for routines; one object per length, shared by every routine that waits.</summary>
public static class RoutineUtils
{
    public enum RoutineDelay
    {
        Frame_1 = 0,
        Second_01 = 1,
        Second_03 = 2,
        Second_05 = 3,
        Second_1 = 4,
        Second_2 = 5,
        Second_3 = 6,
        Second_5 = 7,
    }

    public static readonly WaitForSeconds WAIT_FOR_SECONDS_0016 = new(0.016f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_0033 = new(0.033f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_004 = new(0.04f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_005 = new(0.05f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_01 = new(0.1f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_015 = new(0.15f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_02 = new(0.2f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_025 = new(0.25f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_03 = new(0.3f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_035 = new(0.35f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_04 = new(0.4f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_05 = new(0.5f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_06 = new(0.6f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_075 = new(0.75f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_1 = new(1f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_15 = new(1.5f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_2 = new(2f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_3 = new(3f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_4 = new(4f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_5 = new(5f);
    public static readonly WaitForSeconds WAIT_FOR_SECONDS_6 = new(6f);

    /// <summary>The shared wait for the delay; none (resume next frame) for Frame_1 and unknown values.</summary>
    public static WaitForSeconds? YieldDelay(RoutineDelay pDelay)
    {
        return pDelay switch
        {
            RoutineDelay.Second_01 => WAIT_FOR_SECONDS_01,
            RoutineDelay.Second_03 => WAIT_FOR_SECONDS_03,
            RoutineDelay.Second_05 => WAIT_FOR_SECONDS_05,
            RoutineDelay.Second_1 => WAIT_FOR_SECONDS_1,
            RoutineDelay.Second_2 => WAIT_FOR_SECONDS_2,
            RoutineDelay.Second_3 => WAIT_FOR_SECONDS_3,
            RoutineDelay.Second_5 => WAIT_FOR_SECONDS_5,
            _ => null,
        };
    }

    public static WaitForSeconds WaitSeconds(float seconds) => new(seconds);

    /// <summary>A routine that ends after that many frames; at once for 0 or less.</summary>
    public static IEnumerator WaitForFrames(int frames)
    {
        for (int counter = 0; counter < frames; counter++) yield return null;
    }

    /// <summary>A routine that ends in the first frame, this one included, in which the primary pointer went down.</summary>
    public static IEnumerator WaitForTouch()
    {
        while (!Input.PointerPressed) yield return null;
    }
}
