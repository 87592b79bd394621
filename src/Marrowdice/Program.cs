// Hands the arguments to the command line and returns its result as exit code.
return Marrowdice.Commands.CommandLine.Run(args);
