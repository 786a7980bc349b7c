/*
 * Passes the command-line arguments to the player's command and returns the result of the
 * invocation as the process exit code.
 */
using Tarn.Player.Cli;

return PlayerCommand.Create().Parse(args).Invoke();
