/*
 * Runs the host's command on the arguments and returns its exit code.
 */
using Tarn.DevHost;

return Tarn.Player.Cli.PlayerCommand.Invoke(DevHostCommand.Create(), args);
