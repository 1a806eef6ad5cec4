/*
 * Opens the rate window through the live StarsRateController; without one, nothing happens.
 */
using Biomus.Game.Services;

namespace Biomus.Game.Modes.Economy;

public sealed partial class BioGameManager
{
    partial void OpenRateWindow() => StarsRateController.Instance?.OpenRateWindow();
}
