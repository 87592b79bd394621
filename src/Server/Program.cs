// Passes the arguments to the operator's command line and exits with its result.
return await Marrowdice.Server.Operator.ServerCommandLine.RunAsync(args);
