/*
 * Runs the manager's single native overlay ad through request, render, show, hide and destroy.
 * Each public method hands over to a private one on the manager instance, which works on
 * nativeOverlayAd and does nothing to an ad when that field is empty. Request, render and show
 * pass the shared guard; hide and destroy do not. None of them takes a callback, so a refusal can
 * be seen only in the log.
 */
using Services.Ads;

namespace KeloAdmob;

public sealed partial class AdsManager
{
    private const string NATIVE_TEMPLATE_ID = "small";

    public static void RequestNativeOverlayAd(string adUnitName, AdPosition adPosition)
    {
        Info(": RequestNativeOverlayAd " + adUnitName);
        if (!PassesGuard("RequestNativeOverlayAd")) return;
        // The caller chooses the unit and the position only; the placement, aspect ratio and
        // template are the same for every request made here.
        Instance.loadNativeOverlayAd(adUnitName, adPosition, AdChoicesPlacement.TopRight, MediaAspectRatio.Any,
            new NativeTemplateStyle(NATIVE_TEMPLATE_ID));
    }

    public static void RenderNativeOverlayAd()
    {
        Info(": RenderNativeOverlayAd");
        if (!PassesGuard("RenderNativeOverlayAd")) return;
        Instance.renderNativeOverlayAd();
    }

    public static void ShowNativeOverlayAd()
    {
        Info(": ShowNativeOverlayAd");
        if (!PassesGuard("ShowNativeOverlayAd")) return;
        Instance.showNativeOverlayAd();
    }

    /// <summary>
    /// Without a guard, an overlay that is already up can still be hidden when ads may no longer be
    /// shown.
    /// </summary>
    public static void HideNativeOverlayAd()
    {
        Info(": HideNativeOverlayAd");
        Instance.hideNativeOverlayAd();
    }

    public static void DestroyNativeOverlayAd() => Instance.destroyNativeOverlayAd();

    private void loadNativeOverlayAd(string adUnitName, AdPosition adPosition, AdChoicesPlacement placement,
        MediaAspectRatio aspectRatio, NativeTemplateStyle templateStyle)
    {
        var unit = searchAdUnit(adUnitName);
        // An existing ad is kept, not replaced as an interstitial is. Requesting one unit and then
        // another without a destroy between them leaves the first in place, so a change of
        // position needs DestroyNativeOverlayAd first.
        if (unit != null && nativeOverlayAd == null)
        {
            nativeOverlayAd = new NativeOverlayAd(unit, adPosition, placement, aspectRatio, templateStyle)
            {
                ShowDetailsLog = adSettings.ShowDetailsLog,
            };
            Info(": loadNativeOverlayAd " + unit.Name);
            // The field is set before the load starts, so render and show can find the ad before
            // its load has finished; they check for null, not for readiness.
            nativeOverlayAd.Load();
            return;
        }
        Warning(unit != null
            ? ": loadNativeOverlayAd skipped, because a nativeOverlayAd exists."
            : ": loadNativeOverlayAd skipped, because adUnitId is null.");
    }

    private void renderNativeOverlayAd()
    {
        if (nativeOverlayAd == null)
        {
            Warning(": renderNativeOverlayAd skipped, because no nativeOverlay exists.");
            return;
        }
        Info(": renderNativeOverlayAd " + nativeOverlayAd.Name);
        nativeOverlayAd.RenderAd();
    }

    private void showNativeOverlayAd()
    {
        if (nativeOverlayAd == null)
        {
            Warning(": showNativeOverlayAd skipped, because no nativeOverlay exists.");
            return;
        }
        Info(": showNativeOverlayAd " + nativeOverlayAd.Name);
        nativeOverlayAd.Show();
    }

    private void hideNativeOverlayAd()
    {
        if (nativeOverlayAd == null)
        {
            Warning(": hideNativeOverlayAd skipped, because no nativeOverlayAd exists.");
            return;
        }
        Info(": hideNativeOverlayAd " + nativeOverlayAd.Name);
        nativeOverlayAd.Hide();
    }

    /// <summary>
    /// An empty field is a normal case here and passes without a warning. Clearing the field is
    /// what lets loadNativeOverlayAd accept the next request.
    /// </summary>
    private void destroyNativeOverlayAd()
    {
        if (nativeOverlayAd == null) return;
        var name = nativeOverlayAd.Name;
        nativeOverlayAd.Destroy();
        nativeOverlayAd = null;
        Info(": destroyNativeOverlayAd " + name + " completed.");
    }
}
