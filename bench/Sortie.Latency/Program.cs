/*
 * Exits with LatencyRun's code: 0 once any press was timed.
 */
using Sortie.Latency;

return LatencyRun.Run(args);
