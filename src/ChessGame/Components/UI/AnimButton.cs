using KeloUI;

// The menu's press-animated button: the kit's mechanism, with the press start open to callers
// (a key can press a menu button as a click would).
public class AnimButton : ButtonScaledAnim
{
    public void OnButtonBeginPress() => BeginPress();
}
