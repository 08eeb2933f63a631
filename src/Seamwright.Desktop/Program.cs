/*
 * Attaches to the parent console, then runs the game, whose result becomes the exit code.
 */
using Seamwright.Desktop.Host;

WindowsConsole.AttachToParent();
return GameHost.Run(args);
