using Biomus.Engine;

namespace Biomus.Game;

public sealed partial class BioGameManager
{
    /// <summary>The offline earnings controller of this scene, or null.</summary>
    public OfflineCashController? OfflineCash => offlineController as OfflineCashController;

    // the scene start measures the time away; a scene that built the controller without handing it
    // over is looked up here, once everything exists
    partial void InitOfflineEarnings()
    {
        if (offlineController == null || offlineController.destroyed)
            offlineController = FindObjectOfType<OfflineCashController>(includeInactive: true);
        OfflineCash?.PublicInit();
    }

    /// <summary>
    /// A rewarded video is about to play: the offline controller holds its foreground/background
    /// handling (the video sends the application to the background and back).
    /// </summary>
    public void PauseOfflineForVideo()
    {
        var c = OfflineCash;
        if (c != null && !c.destroyed) c.PublicSetAdsPause();
    }
}
