/*
 * Marks the table's game as single-player or multiplayer, set when MenuManager.loadLayer opens
 * either layer.
 */
namespace Velmoran.Game;

public enum GameType
{
    SINGLE_PLAYER = 0,
    MULTIPLAYER = 1,
}
