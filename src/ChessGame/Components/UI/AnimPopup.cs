// The base of the match popups: the kit's popup, which a match keeps active only while it is open.
public class AnimPopup : KeloUI.Popups.AnimPopup
{
    // True from Show until the hide animation has ended.
    public bool IsOpen { get; private set; }

    public override void Show()
    {
        IsOpen = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        base.Show();
    }

    public override void Hide()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Hide();
    }

    public override void OnHide()
    {
        IsOpen = false;
        base.OnHide();
        // A hidden popup takes no presses.
        if (!GameObject.IsDestroyed && !IsOpen) GameObject.SetActive(false);
    }
}
