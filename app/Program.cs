return Revude.App.GameProgram.Main(args);
