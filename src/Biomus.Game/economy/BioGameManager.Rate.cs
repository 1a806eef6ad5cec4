/*
 * Opens the star rating window through StarsRateController's instance, if one exists.
 */
using Biomus.Game.Services;

namespace Biomus.Game.Economy;

public sealed partial class BioGameManager
{
    partial void OpenRateWindow() => StarsRateController.Instance?.OpenRateWindow();
}
