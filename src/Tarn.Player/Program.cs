/*
 * Builds the player's command, runs it on the process arguments and exits with its result.
 */
using Tarn.Player.Cli;

return PlayerCommand.Invoke(PlayerCommand.Create(), args);
