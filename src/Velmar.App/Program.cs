/*
 * Hooks shutdown signals before the app runs, and returns its exit code.
 */
using Velmar.App;

var stop = new StopRequest();
using (stop.HandleShutdownSignals())
{
    return AppMain.Run(args, Console.Out, Console.Error, stop);
}
