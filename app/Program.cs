// Hands the command line to GameProgram.Launch and returns its result as the exit code.
return Revude.App.GameProgram.Launch(args);
