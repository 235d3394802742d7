/*
 * Starts the clock first, sets the invariant culture, then runs the command line.
 */
using System.Diagnostics;
using System.Globalization;
using LittleWheels.Hosting;

var sinceStart = Stopwatch.StartNew();
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
return CommandLine.Run(args, o => App.Run(o, sinceStart), Console.Error);
