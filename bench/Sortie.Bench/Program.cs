/*
 * Passes the command line to BenchCommand and returns its result.
 */
using Sortie.Bench;

return BenchCommand.Run(args);
