using Biomus.Engine;

namespace Biomus.Game;

public sealed partial class MusGameManager
{
    /// <summary>The share view the exhibit screens share through.</summary>
    public Sharing? aboutSharing;
    /// <summary>The gallery; its tiles get the chosen category's coin.</summary>
    public GalleryScript? gs;

    public MusOfflineCashController? OfflineCash => offlineController as MusOfflineCashController;

    partial void InitOfflineEarnings()
    {
        if (offlineController == null || offlineController.destroyed)
            offlineController = FindObjectOfType<MusOfflineCashController>(includeInactive: true);
        OfflineCash?.PublicInit();
    }

    /// <summary>A rewarded video is about to play: the offline controller holds its background/foreground handling.</summary>
    public void PauseOfflineForVideo()
    {
        var c = OfflineCash;
        if (c != null && !c.destroyed) c.PublicSetAdsPause();
    }
}

public sealed partial class LoadLevelOnClick
{
    partial void RecordMuseumLeaving()
    {
        var mus = MusGameManager.Instance;
        if (mus != null) RecordLeaving(mus.offlineController);
    }
}
