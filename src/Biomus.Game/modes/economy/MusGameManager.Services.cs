using Biomus.Game.Modes.Economy;
using Biomus.Game.Services;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy
{
    public sealed partial class MusGameManager
    {
        /// <summary>The share view the exhibit screens share through.</summary>
        public Sharing? aboutSharing;
        /// <summary>The gallery; its tiles get the chosen category's coin.</summary>
        public GalleryScript? gs;

    }
}
