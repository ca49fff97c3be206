using Platform;

namespace KeloUI.Popups;

/// <summary>A popup that shows one result picture at its own size.</summary>
public class PopupGameResult : AnimPopup
{
    public Image? imgResult;

    public void Show(Picture resultSprite)
    {
        if (imgResult != null)
        {
            imgResult.Picture = resultSprite;
            imgResult.SetNativeSize();
        }
        Show();
    }
}
