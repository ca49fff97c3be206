using System.Collections;
using Platform;

namespace KeloUI;

/// <summary>Hides the screen for delaySecs of game time after the scene opens, then removes itself.</summary>
public class LoadingDelayCover : Component
{
    public float delaySecs = 4f;

    protected override void Start() => StartCoroutine(RevealScreenRoutine());

    private IEnumerator RevealScreenRoutine()
    {
        yield return new WaitForSeconds(delaySecs);
        Destroy(GameObject);
    }
}
