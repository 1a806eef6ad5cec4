using Biomus.Game.Economy;
using Biomus.Game.Services;
using Biomus.Game.Upgrades;

namespace Biomus.Game.Economy
{
    public sealed partial class MusGameManager
    {
        /// <summary>The share view the exhibit screens share through.</summary>
        public Sharing? aboutSharing;
        /// <summary>The gallery; its tiles get the chosen category's coin.</summary>
        public GalleryScript? gs;

    }
}

namespace Biomus.Game.Shell
{
    public sealed partial class LoadLevelOnClick
    {
        partial void RecordMuseumLeaving()
        {
            var mus = MusGameManager.Instance;
            if (mus != null) RecordLeaving(mus.offlineController);
        }
    }
}
