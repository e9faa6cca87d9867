/*
 * Passes the arguments to Sweep.Run and returns its exit code.
 */
using Duskride.TempoSweep;

return Sweep.Run(args);
