using Revude.Bench;

return BenchProgram.Main(args);
