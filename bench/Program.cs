/*
 * Hands the command line to BenchProgram.Launch and returns its result as exit code.
 */
using Revude.Bench;

return BenchProgram.Launch(args);
