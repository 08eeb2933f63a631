/*
 * Hands the command line to GameHost.Run and exits with its result.
 */
using Seamwright.Desktop.Host;

return GameHost.Run(args);
