namespace Biomus.Game;

public sealed partial class BioGameManager
{
    partial void OpenRateWindow() => StarsRateController.Instance?.OpenRateWindow();
}
