/*
 * Holds the game's title as a constant, compiled into each caller.
 */
namespace Biomus.Game;

public static class GameInfo
{
    public const string Title = "Biomus";
}
